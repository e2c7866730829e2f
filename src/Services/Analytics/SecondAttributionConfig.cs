namespace CrashCourse.Services;

/// <summary>How the second attribution service is started: app token, environment and log output.</summary>
public sealed class SecondAttributionConfig
{
    public SecondAttributionConfig(string? appToken, SecondAttributionEnvironment environment, bool allowSuppressLogLevel)
    {
        AppToken = appToken;
        Environment = environment;
        AllowSuppressLogLevel = allowSuppressLogLevel;
    }

    public string? AppToken { get; }

    public SecondAttributionEnvironment Environment { get; }

    /// <summary>Whether <see cref="SecondAttributionLogLevel.Suppress"/> may be chosen as <see cref="LogLevel"/>.</summary>
    public bool AllowSuppressLogLevel { get; }

    public SecondAttributionLogLevel LogLevel { get; set; } = SecondAttributionLogLevel.Info;
}
