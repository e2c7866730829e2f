namespace CrashCourse.Game;

/// <summary>The one check for a reference field that a component's asset must set.</summary>
public static class AssetFieldGuard
{
    /// <summary><paramref name="value"/>, or a <see cref="GameLogicException"/> naming the object, its component type and the field.</summary>
    public static T Require<T>(Component owner, T? value, string field)
        where T : class => value ?? throw Missing(owner, field);

    /// <summary>The error for a reference field that <paramref name="owner"/>'s asset left unset.</summary>
    public static GameLogicException Missing(Component owner, string field) =>
        new($"'{owner.GameObject.Path}' ({owner.GetType().Name}): the field {field} is not set on its asset.");
}
