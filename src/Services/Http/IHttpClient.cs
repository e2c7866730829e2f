namespace CrashCourse.Services;

/// <summary>Sends JSON text over HTTP. Completions resume on the caller's context (the frame loop in the game).</summary>
public interface IHttpClient
{
    /// <summary>
    /// PUTs <paramref name="body"/> (UTF-8, "Content-Type: application/json", no 100-continue handshake) to
    /// <paramref name="url"/> and completes with the reply's text. A network error, a time-out or a status outside
    /// 200–299 (redirects included: none is followed) faults the task; the error names the address and the status,
    /// never the body.
    /// </summary>
    Task<string> PutAsync(string url, string body);
}
