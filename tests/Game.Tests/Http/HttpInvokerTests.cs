/*
 * Covers the request body HttpInvoker builds, the reading of reply fields and the pooling of
 * invokers. AddParameter gathers single keys and the members of whole objects into one JSON
 * object, whose key order and escaping are compared as text. ReadString turns a scalar reply field
 * into a string or throws. Start takes an invoker from ReferencePool and Dispose returns it, so
 * the static reset in the constructor is what makes the exact pool counts valid.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;

namespace CrashCourse.Game.Tests;

[Collection(HostCollection.Name)]
public sealed class HttpInvokerTests
{
    public HttpInvokerTests() => StaticResets.ResetAll();

    [Fact]
    public void The_body_lists_keys_as_added_and_members_in_declaration_order_indented_with_relaxed_escapes()
    {
        using HttpInvoker invoker = HttpInvoker.Start("http://127.0.0.1:8089/User/x");

        invoker.AddParameter("text", "say \"hi\" to 名 é\\ <&>\n");
        invoker.AddParameter("count", 3L);
        invoker.AddParameter(new Members());
        // Merging an object overwrites an existing key in place, so "text" keeps its first
        // position while "added" goes to the end.
        invoker.AddParameter(new { text = "replaced", added = 1.5 });

        // The base class member comes before those of the derived class, a null value is written
        // out, and the private and internal members are absent.
        Assert.Equal("""
            {
              "text": "replaced",
              "count": 3,
              "Inherited": true,
              "first": 1,
              "Second": "two",
              "Computed": 2,
              "Third": [
                3
              ],
              "dash-named": null,
              "added": 1.5
            }
            """, invoker.ParameterJObject!.ToJsonString(JsonBody.Options));
        // The first "text" was overwritten, so the escaping is checked with a new key: quotes,
        // backslash and newline are escaped, while 名, é and <&> stay literal.
        invoker.AddParameter("quoted", "say \"hi\" to 名 é\\ <&>\n");
        Assert.EndsWith("""
              "quoted": "say \"hi\" to 名 é\\ <&>\n"
            }
            """, invoker.ParameterJObject!.ToJsonString(JsonBody.Options));
        // Unlike merging an object, adding a single key that already exists throws.
        Assert.Throws<ArgumentException>(() => invoker.AddParameter("count", 4));
    }

    /// <summary>
    /// Numbers keep the spelling of the reply, so -1.5e3 is not turned into -1500. Null here means
    /// a throw: a missing key, a JSON null, an object and an array are all refused.
    /// </summary>
    public static TheoryData<string, string?> ReplyFields => new()
    {
        { """{"k": "text"}""", "text" },
        { """{"k": 42}""", "42" },
        { """{"k": -1.5e3}""", "-1.5e3" },
        { """{"k": true}""", "true" },
        { """{"k": false}""", "false" },
        { """{"other": "x"}""", null },
        { """{"k": null}""", null },
        { """{"k": {}}""", null },
        { """{"k": ["a"]}""", null },
    };

    [Theory]
    [MemberData(nameof(ReplyFields))]
    public void A_reply_field_reads_as_a_string_from_text_numbers_and_booleans_only(string reply, string? expected)
    {
        var json = (JsonObject)JsonNode.Parse(reply)!;

        // The message must name the key in quotes, so a failed reply can be traced to its field.
        if (expected is null)
            Assert.Contains("\"k\"", Assert.Throws<JsonException>(() => HttpInvoker.ReadString(json, "k")).Message, StringComparison.Ordinal);
        else
            Assert.Equal(expected, HttpInvoker.ReadString(json, "k"));
    }

    [Fact]
    public void A_second_dispose_gives_nothing_back_and_the_next_start_reuses_a_cleared_invoker()
    {
        using var log = new LogCapture();
        HttpInvoker first = HttpInvoker.Start("http://127.0.0.1:8089/a");
        first.AddParameter("a", 1);
        HttpInvoker second = HttpInvoker.Start("http://127.0.0.1:8089/b");

        first.Dispose();
        first.Dispose();

        Assert.NotSame(first, second);
        // A second return would make this 2, and two later callers could then share one invoker.
        Assert.Equal(1, ReferencePool.GetUnusedCount(typeof(HttpInvoker)));
        Assert.Null(first.Url);
        Assert.ThrowsAny<InvalidOperationException>(() => first.AddParameter("late", 1));
        HttpInvoker third = HttpInvoker.Start("http://127.0.0.1:8089/c");
        // The second invoker is still in use, so the pool can only hand back the first, with its
        // new address and without the old "a" parameter.
        Assert.Same(first, third);
        Assert.Equal("http://127.0.0.1:8089/c", third.Url);
        Assert.Empty(third.ParameterJObject!);
        third.Dispose();
        second.Dispose();
        Assert.Equal(2, ReferencePool.GetUnusedCount(typeof(HttpInvoker)));
        Assert.Empty(log.Lines);
    }

    private class Base
    {
        public bool Inherited { get; set; } = true;
    }

    // Fields and properties interleaved: the body must follow the declaration, not the serializer's grouping.
    private sealed class Members : Base
    {
        public int first = 1;

        public string Second { get; set; } = "two";

        public int Computed => 2;

        /// <summary>
        /// A public field after two properties: a serializer that lists properties and fields in
        /// separate groups would move it and fail the order check.
        /// </summary>
        public int[] Third = [3];

        [JsonPropertyName("dash-named")]
        public string? DashNamed { get; set; }

        private int hidden = 4;

        internal int Hidden => hidden;
    }
}
