namespace CrashCourse.Engine.Core;

public static class EngineObjectExtensions
{
    /// <summary>False for none and for an object that was destroyed: a stale reference compares as missing.</summary>
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? obj) =>
        obj is not null && !obj.IsDestroyed;
}
