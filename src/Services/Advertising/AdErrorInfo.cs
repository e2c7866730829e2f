namespace CrashCourse.Services;

/// <summary>Why a load or a show failed.</summary>
public sealed record AdErrorInfo(int Code, string Message);
