namespace CrashCourse.Benchmarks;

/// <summary>Entities hosting idle components for the idle-frame benchmark.</summary>
internal static class IdleEntities
{
    public static void Create(int entityCount, int componentsPerEntity)
    {
        // Filled in once the component host lands.
        _ = entityCount;
        _ = componentsPerEntity;
    }
}
