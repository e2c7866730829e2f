using System.Net.Http.Headers;
using System.Text;

namespace CrashCourse.Services;

/// <summary>
/// The HTTP client of the diagnostics: one <see cref="HttpClient"/> shared by the whole process, no proxy (the
/// environment's proxy settings are ignored), redirects not followed and the client's default time-out of 100 s.
/// Logs nothing: bodies and replies never reach the log. Safe from any thread.
/// </summary>
public sealed class DirectHttpClient : IHttpClient
{
    private static readonly MediaTypeHeaderValue JsonType = new("application/json");

    private static readonly Lazy<HttpClient> Shared = new(static () => new HttpClient(
        new SocketsHttpHandler { UseProxy = false, AllowAutoRedirect = false, UseCookies = false }));

    public async Task<string> PutAsync(string url, string body)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(body);
        var address = new Uri(url, UriKind.Absolute);
        string shown = Shown(address);
        using var request = new HttpRequestMessage(HttpMethod.Put, address);
        // A charset parameter would be added by StringContent's own header; the server expects the bare type.
        request.Content = new StringContent(body, new UTF8Encoding(false));
        request.Content.Headers.ContentType = JsonType;
        request.Headers.ExpectContinue = false;
        HttpResponseMessage response;
        try
        {
            // Off the caller's context inside: only the caller's own await comes back to it (one frame, not three).
            response = await Shared.Value.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
        }
        catch (TaskCanceledException e)
        {
            // Nothing cancels these requests but the client's time-out; a cancellation would pass unlogged.
            throw new TimeoutException($"PUT {shown} got no reply within {Shared.Value.Timeout.TotalSeconds:0} s.", e);
        }
        catch (HttpRequestException e)
        {
            throw new HttpRequestException($"PUT {shown} failed: {e.Message}", e, e.StatusCode);
        }
        using (response)
        {
            if (!response.IsSuccessStatusCode)
            {
                throw new HttpRequestException(
                    $"PUT {shown} answered {(int)response.StatusCode} ({response.ReasonPhrase}).", null, response.StatusCode);
            }
            return await response.Content.ReadAsStringAsync().ConfigureAwait(false);
        }
    }

    // The address without user information, query or fragment: what an error may show.
    private static string Shown(Uri address) =>
        address.GetComponents(UriComponents.SchemeAndServer | UriComponents.Path, UriFormat.UriEscaped);
}
