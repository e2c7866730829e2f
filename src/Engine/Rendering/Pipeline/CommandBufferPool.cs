using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Rendering;

/// <summary>Reused command buffers: <see cref="Get"/> one each frame and <see cref="Release"/> it after executing it.</summary>
public static class CommandBufferPool
{
    private static readonly Stack<CommandBuffer> Free = new();

    static CommandBufferPool()
    {
        StaticResets.Register(nameof(CommandBufferPool), Free.Clear);
    }

    /// <summary>An empty buffer named <paramref name="name"/>.</summary>
    public static CommandBuffer Get(string name = "")
    {
        if (!Free.TryPop(out CommandBuffer? buffer))
            return new CommandBuffer(name);
        buffer.Name = name;
        return buffer;
    }

    /// <summary>Clears the buffer and keeps it for the next <see cref="Get"/>; a buffer given back twice is kept once.</summary>
    public static void Release(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        buffer.Clear();
        if (!Free.Contains(buffer))
            Free.Push(buffer);
    }
}
