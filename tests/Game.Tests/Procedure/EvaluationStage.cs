using CrashCourse.Engine.Physics;
using CrashCourse.Engine.UI;
using CrashCourse.Framework;
using CrashCourse.Framework.Resource;

namespace CrashCourse.Game.Tests.Procedure;

/// <summary>
/// Course 1 booted by the real procedure (<see cref="CourseStage"/>) with the real evaluation: the "Fx" entity group
/// with the shipped end flag, and an evaluation form that only records the open parameter it was given.
/// </summary>
internal sealed class EvaluationStage : IDisposable
{
    /// <summary>Where <see cref="ParkCar"/> leaves the car: far off the course, above nothing of its own.</summary>
    public static readonly Vector3 ParkPosition = new(3000f, 50f, 0f);

    public EvaluationStage()
    {
        Course = new CourseStage();
        Course.Procedure.EvaluationStarter = null;
        FrameworkEntry.Entity!.AddEntityGroup(ProcedureGame.EndFlagEntityGroup, 10f, 10, 60f, 0);
        FrameworkEntry.Resource!.AssetSource = new Assets(Course.Source, this);
    }

    public CourseStage Course { get; }

    public ProcedureGame Procedure => Course.Procedure;

    /// <summary>The parameter of the last evaluation form opened; none before.</summary>
    public EvaluationForm.OpenParameter? Opened { get; set; }

    public int FormOpens { get; set; }

    /// <summary>Makes the car kinematic and puts it at <see cref="ParkPosition"/>.</summary>
    public CarEntity ParkCar()
    {
        CarEntity car = Course.Car;
        car.Rigidbody.IsKinematic = true;
        car.Transform.SetPositionAndRotation(ParkPosition, Quaternion.Identity);
        return car;
    }

    /// <summary>A static box in the launch scene (it outlives a course reload) whose top face is centred on <paramref name="centreOfTop"/>.</summary>
    public static GameObject Slab(int layer, Vector3 centreOfTop, float width = 20f)
    {
        var slab = new GameObject("Slab", SceneManager.LaunchScene) { Layer = layer };
        slab.Transform.Position = centreOfTop - new Vector3(0f, 0.5f, 0f);
        slab.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, 20f);
        return slab;
    }

    public void Dispose() => Course.Dispose();

    private sealed class Assets(IAssetSource inner, EvaluationStage stage) : IAssetSource
    {
        private readonly string formPath = FormPath(inner);

        public Type EntityTemplateType => inner.EntityTemplateType;

        public Type SceneAssetType => inner.SceneAssetType;

        public string NormalizePath(string assetPath) => inner.NormalizePath(assetPath);

        public bool Exists(string normalizedPath) => normalizedPath == formPath || inner.Exists(normalizedPath);

        public object Load(string normalizedPath, Type assetType) =>
            normalizedPath == formPath ? new FormTemplate() : inner.Load(normalizedPath, assetType);

        public GameObject InstantiateTemplate(object template, Scene scene, Transform? parent)
        {
            if (template is not FormTemplate)
                return inner.InstantiateTemplate(template, scene, parent);
            var root = new GameObject("EvaluationForm", scene);
            root.Transform.SetParent(parent, false);
            root.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceCamera;
            root.AddComponent<RecordingEvaluationForm>().Stage = stage;
            return root;
        }

        public void InstantiateScene(object sceneAsset, Scene scene) => inner.InstantiateScene(sceneAsset, scene);

        public string DescribeFailure(Exception exception) => inner.DescribeFailure(exception);

        private static string FormPath(IAssetSource source)
        {
            UIConfig.GetUIAssetInfo(FormType.EvaluationForm, out UIConfig.UIAssetInfo info);
            return source.NormalizePath(AssetPathUtility.GetFormAssetPath(info.assetName));
        }

        private sealed class FormTemplate;
    }
}

/// <summary>An evaluation form with no content: it keeps the parameter it was opened with.</summary>
internal sealed class RecordingEvaluationForm : UIFormLogic
{
    public EvaluationStage? Stage { get; set; }

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        Stage!.Opened = Assert.IsType<EvaluationForm.OpenParameter>(userData);
        Stage.FormOpens++;
    }
}
