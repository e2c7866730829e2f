using CrashCourse.Engine.Physics;
using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Plays the end-stage effects the first time the car's trigger collider (layer <c>CarTrigger</c>) is inside the
/// check box; when the box is empty again they are cleared and stay off until <see cref="ResetObject"/>.
/// </summary>
public sealed class EndStageFxTrigger : MapResettableObject
{
    internal List<ParticleSystem> fxs = new();
    internal BoxCollider? checkBoxCollider = null;
    internal Collider[] cacheColliders = new Collider[1];
    internal bool fxPlaying;

    public override void ResetObject()
    {
        StopAll();
        fxPlaying = false;
    }

    protected override void OnEnable()
    {
        StopAll();
        if (checkBoxCollider.Exists())
            checkBoxCollider!.Enabled = false;
    }

    protected override void Update()
    {
        if (!checkBoxCollider.Exists())
            return;
        Transform box = checkBoxCollider!.Transform;
        Vector3 center = box.TransformPoint(checkBoxCollider.Center);
        // The x scale stands for all three axes.
        Vector3 halfExtents = checkBoxCollider.Size * (box.LossyScale.X * 0.5f);
        int hits = Physics.OverlapBox(center, halfExtents, box.Rotation, cacheColliders, GameLayerMask.CarTrigger);
        if (hits > 0)
        {
            if (fxPlaying)
                return;
            fxPlaying = true;
            for (int i = 0; i < fxs.Count; i++)
            {
                if (fxs[i].Exists())
                    fxs[i].Play(true);
            }
        }
        else if (fxPlaying)
        {
            StopAll();
        }
    }

    private void StopAll()
    {
        for (int i = 0; i < fxs.Count; i++)
        {
            if (fxs[i].Exists())
                fxs[i].Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        }
    }
}
