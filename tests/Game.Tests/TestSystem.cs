namespace CrashCourse.Game.Tests;

/// <summary>A game system that counts its hooks and can run an action in its tick.</summary>
internal sealed class TestSystem(int id, string label = "") : SystemBase
{
    public int Updates { get; private set; }

    public int Adds { get; private set; }

    public int Removes { get; private set; }

    public string Label { get; } = label;

    public float LastDeltaTime { get; private set; }

    public Action? OnTick { get; set; }

    public override int ID => id;

    public override void OnUpdate(float deltaTime)
    {
        Updates++;
        LastDeltaTime = deltaTime;
        OnTick?.Invoke();
    }

    public override void OnAdd() => Adds++;

    public override void OnRemove()
    {
        Removes++;
        base.OnRemove();
    }
}
