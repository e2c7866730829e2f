/*
 * Checks that ReferencePool clears, reuses and counts objects and refuses bad releases and types.
 * The pool is static and keeps its objects between tests, so the constructor empties it before
 * each one; otherwise the exact counts would depend on test order. Refused releases are seen
 * through the log capture, refused types through exceptions.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Framework.ReferencePool;
using Xunit;
using Pool = CrashCourse.Framework.ReferencePool.ReferencePool;

namespace CrashCourse.Framework.Tests;

[Collection(HostCollection.Name)]
public sealed class ReferencePoolTests : IDisposable
{
    private readonly LogCapture log;

    public ReferencePoolTests()
    {
        StaticResets.ResetAll();
        Pool.ClearAll();
        log = new LogCapture();
    }

    public void Dispose() => log.Dispose();

    [Fact]
    public void ReleasedObjectIsClearedAndHandedOutAgain()
    {
        var first = Pool.Acquire<Payload>();
        first.Value = 7;

        Pool.Release(first);

        Assert.Equal(0, first.Value);
        Assert.Equal(1, Pool.GetUnusedCount(typeof(Payload)));
        // This takes the only pooled object, and the next line releases it and gets it back
        // through the overload taking a Type. The pool is then empty, so the last Acquire has to
        // make a new object.
        Assert.Same(first, Pool.Acquire<Payload>());
        Assert.Same(first, ReleaseAndAcquireByType(first));
        Assert.Equal(0, Pool.GetUnusedCount(typeof(Payload)));
        Assert.NotSame(first, Pool.Acquire<Payload>());
    }

    [Fact]
    public void DoubleReleaseIsRefusedAndLogged()
    {
        var payload = Pool.Acquire<Payload>();
        Pool.Release(payload);
        // Changed after the first release so that a second Clear would show as 0 instead of 3.
        payload.Value = 3;

        Pool.Release(payload);

        Assert.Equal(1, Pool.GetUnusedCount(typeof(Payload)));
        Assert.Equal(3, payload.Value); // the refused release does not clear it again
        var error = Assert.Single(log.Errors);
        Assert.Contains(typeof(Payload).FullName!, error);
        // Had the object been pooled twice, these two calls would return the same instance to two
        // owners.
        Assert.NotSame(Pool.Acquire<Payload>(), Pool.Acquire<Payload>());
    }

    [Fact]
    public void NullReleaseIsLogged()
    {
        Pool.Release(null);

        Assert.Single(log.Errors);
    }

    [Fact]
    public void ThrowingClearDropsTheObjectWithALogLine()
    {
        // The object was made with new, not acquired. Its Clear throws, so it is not pooled, and
        // the exception reaches the log instead of the caller.
        Pool.Release(new ThrowingClear());

        Assert.Equal(0, Pool.GetUnusedCount(typeof(ThrowingClear)));
        Assert.Contains(nameof(ThrowingClear), Assert.Single(log.Errors));
    }

    /// <summary>
    /// One type is no IReference, one is abstract and one has no parameterless constructor. Each
    /// must be named in the message.
    /// </summary>
    [Theory]
    [InlineData(typeof(string))]
    [InlineData(typeof(AbstractPayload))]
    [InlineData(typeof(NoDefaultConstructor))]
    public void AcquireByTypeRejectsTypesItCannotMake(Type type)
    {
        var e = Assert.Throws<ArgumentException>(() => Pool.Acquire(type));
        Assert.Contains(type.FullName!, e.Message);
    }

    /// <summary>
    /// Release must come first: with an empty pool, Acquire would create another object and the
    /// caller's identity check would fail.
    /// </summary>
    private static IReference ReleaseAndAcquireByType(Payload payload)
    {
        Pool.Release(payload);
        return Pool.Acquire(typeof(Payload));
    }

    private sealed class Payload : IReference
    {
        public int Value { get; set; }

        public void Clear() => Value = 0;
    }

    private abstract class AbstractPayload : IReference
    {
        public void Clear()
        {
        }
    }

    private sealed class NoDefaultConstructor(int value) : IReference
    {
        public int Value { get; } = value;

        public void Clear()
        {
        }
    }

    private sealed class ThrowingClear : IReference
    {
        public void Clear() => throw new InvalidOperationException("boom");
    }
}
