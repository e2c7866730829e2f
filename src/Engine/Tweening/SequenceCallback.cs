namespace CrashCourse.Engine.Tweening;

/// <summary>A callback on a sequence's timeline: a zero-length entry whose completion is the call.</summary>
internal sealed class SequenceCallback : Tween
{
    internal SequenceCallback(Action callback)
    {
        onComplete = callback;
    }
}
