using CrashCourse.Engine.Core;

namespace CrashCourse.Framework.Resource;

/// <summary>
/// Instances a loaded object template whose root must carry a logic component (entities and forms alike). On any
/// failure the half-made instance is destroyed and the template given back, so the caller only reports the reason.
/// </summary>
internal static class TemplateInstancer
{
    /// <summary>
    /// Instances <paramref name="template"/> under <paramref name="parent"/> in the launch scene; false (with
    /// <paramref name="reason"/>) when it throws or its root has no <typeparamref name="TLogic"/>, described in
    /// messages as <paramref name="logicName"/>.
    /// </summary>
    public static bool TryInstantiate<TLogic>(ResourceManager resources, object template, Transform parent, string logicName, out GameObject root, out string reason)
        where TLogic : class
    {
        GameObject? instanceRoot = null;
        string? failure = null;
        try
        {
            instanceRoot = resources.AssetSource.InstantiateTemplate(template, SceneManager.LaunchScene, parent);
            if (instanceRoot.GetComponent<TLogic>() is null)
                failure = $"its root object '{instanceRoot.Name}' has no {logicName}";
        }
        catch (Exception e)
        {
            failure = resources.AssetSource.DescribeFailure(e);
        }
        if (failure is not null)
        {
            EngineObject.Destroy(instanceRoot);
            resources.UnloadAsset(template);
            root = null!;
            reason = failure;
            return false;
        }
        root = instanceRoot!;
        reason = "";
        return true;
    }
}
