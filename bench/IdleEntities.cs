/*
 * Fills the entity system with components whose update hooks only bump a counter, so a frame's
 * cost is that of dispatching the hooks rather than of any work in them.
 */
using CrashCourse.Engine.Core;
using CrashCourse.Framework;
using CrashCourse.Game;

namespace CrashCourse.Benchmarks;

/// <summary>Entities hosting idle components (half of them on the fixed step) for the idle-frame benchmark.</summary>
internal static class IdleEntities
{
    public static void Create(int entityCount, int componentsPerEntity)
    {
        for (int e = 0; e < entityCount; e++)
        {
            var root = new GameObject("Idle entity " + e);
            var logic = root.AddComponent<IdleEntityLogic>();
            FrameworkEntry.Entity!.ShowEntity(e + 1, root, "Bench/IdleEntity", "Car", 0, null);
            // IDs start at 1 within each entity. Even values of c ask for the fixed step: with 10
            // components those are IDs 1, 3, 5, 7 and 9, while an odd count gives the fixed step
            // one more than half.
            for (int c = 0; c < componentsPerEntity; c++)
                logic.AddComponent(new IdleComponent(c + 1, needFixed: c % 2 == 0));
        }
    }

    private sealed class IdleEntityLogic : EntityLogic
    {
    }

    private sealed class IdleComponent(int id, bool needFixed) : EntityComponentBase
    {
        private int counter;

        public override int ID => id;

        public override bool NeedFixedUpdate => needFixed;

        protected override void OnEntityUpdate(float elapseSeconds, float realElapseSeconds) => counter++;

        protected override void OnEntityFixedUpdate(float elapseSeconds, float realElapseSeconds) => counter++;
    }
}
