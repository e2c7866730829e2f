using CrashCourse.Engine.Core;

namespace CrashCourse.Engine.Physics;

/// <summary>
/// A behaviour that hears physics events. Collision hooks run on behaviours of a <see cref="Rigidbody"/>'s object
/// for each other collider it touches; trigger hooks for each trigger collider its colliders overlap. They run after
/// the physics step of each fixed step; a hook that throws is logged and the rest still run.
/// </summary>
public abstract class PhysicsBehaviour : Behaviour
{
    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionStay(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    internal void RaiseCollision(int kind, Collision collision)
    {
        try
        {
            switch (kind)
            {
                case 0: OnCollisionEnter(collision); break;
                case 1: OnCollisionStay(collision); break;
                default: OnCollisionExit(collision); break;
            }
        }
        catch (Exception e)
        {
            Log.HookException(GameObject.Path, kind == 0 ? "OnCollisionEnter" : kind == 1 ? "OnCollisionStay" : "OnCollisionExit", e);
        }
    }

    internal void RaiseTrigger(int kind, Collider other)
    {
        try
        {
            switch (kind)
            {
                case 0: OnTriggerEnter(other); break;
                case 1: OnTriggerStay(other); break;
                default: OnTriggerExit(other); break;
            }
        }
        catch (Exception e)
        {
            Log.HookException(GameObject.Path, kind == 0 ? "OnTriggerEnter" : kind == 1 ? "OnTriggerStay" : "OnTriggerExit", e);
        }
    }
}
