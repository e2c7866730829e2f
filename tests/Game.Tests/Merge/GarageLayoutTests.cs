using CrashCourse.Engine.Assets;
using CrashCourse.Engine.CameraRig;
using CrashCourse.Engine.Hosting;
using CrashCourse.Engine.Physics;
using MergeBoard = CrashCourse.Game.Merge;

namespace CrashCourse.Game.Tests.Merge;

/// <summary>
/// The shipped board and cars seen from the garage camera in the 540×960 window, as the garage input casts: a
/// press on a part picks its own slot, and a finger over a wheel, the engine or the turbo of the car drags the part
/// onto the ground next to a drop point of that part's stage.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class GarageLayoutTests : IDisposable
{
    private const int DragMask = GameLayerMask.Default | GameLayerMask.MergeStage;

    // The garage input lifts a dragged part this far above the ray's hit.
    private const float DragLift = 0.2f;

    private static readonly Vector3 StartPoint = new(3f, 1.05f, 20f);

    private readonly HeadlessHost host;
    private readonly LogCapture log = new();

    public GarageLayoutTests()
    {
        StaticResets.ResetAll();
        host = new HeadlessHost(new HostOptions { LogToFile = false });
        GameLayerMatrix.Apply();
    }

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Fact]
    public void Every_slot_is_in_the_window_and_a_press_anywhere_on_its_part_picks_that_slot()
    {
        (MergeBoard board, _, Camera camera) = OpenGarage("Car_1");

        foreach (MergeStage slot in board.StageController!.MergeStages)
        {
            Vector3 root = slot.RootTransform.Position;
            Vector3 view = camera.WorldToViewportPoint(root);
            Assert.InRange(view.X, 0.1f, 0.9f);
            Assert.InRange(view.Y, 0.15f, 0.6f);
            // The foot, the middle and the top of a part as tall as the tallest template.
            foreach (float height in (float[])[0.05f, 0.5f, 1.0f])
            {
                Assert.True(Cast(camera, root + new Vector3(0f, height, 0f), GameLayerMask.MergeStage, out RaycastHit hit), $"slot {slot.ID} at {height} m");
                Assert.Same(slot, hit.Collider.GetComponent<MergeStage>());
            }
        }
    }

    [Theory]
    [InlineData("Car_1")]
    [InlineData("Car_2")]
    [InlineData("Car_3")]
    public void A_finger_over_each_part_of_the_car_drags_the_part_next_to_a_drop_point_of_its_stage(string carName)
    {
        (_, CarEntity car, Camera camera) = OpenGarage(carName);

        var aims = new List<(PartType Type, Vector3 Point)>();
        float radius = car.FrontWheelColliders[0].Radius;
        foreach (Transform wheel in car.FrontWheelTransforms.Concat(car.RearWheelTransforms))
            aims.Add((PartType.wheel, wheel.Position + new Vector3(0f, radius * 0.5f, 0f)));
        foreach (PartType type in (PartType[])[PartType.engine, PartType.turbo])
        {
            foreach (CarPartInfo variant in car.GetPartDictionaryList(type)!.carPartInfos)
                aims.Add((type, variant.Transform.Position + new Vector3(0f, 0.1f, 0f)));
        }

        foreach ((PartType type, Vector3 point) in aims)
        {
            Vector3 view = camera.WorldToViewportPoint(point);
            Assert.InRange(view.X, 0.05f, 0.95f);
            Assert.InRange(view.Y, 0.6f, 0.9f);
            Assert.True(Cast(camera, point, DragMask, out RaycastHit hit), $"{type} at {point}");
            Assert.Equal(GameLayer.Default, hit.Collider.Layer);
            Vector3 dragged = hit.Point + new Vector3(0f, DragLift, 0f);
            Assert.False(Physics.Raycast(dragged, -Vector3.UnitY, out _, float.PositiveInfinity, GameLayerMask.MergeStage), $"{type}: a slot under the car");
            MergeEquipStage stage = car.MergeUseStages.Single(s => s.type == type);
            float nearest = stage.DetectList.Min(d => Vector3.Distance(d.Position, dragged));
            Assert.True(nearest <= 0.6f, $"{carName} {type} at {point}: the nearest drop point is {nearest:0.00} m from where the part is dragged");
        }
    }

    // The board and the car at a start point on Default ground, the board opened as the garage opens it, and a main
    // camera whose brain shows the garage camera.
    private (MergeBoard Board, CarEntity Car, Camera Camera) OpenGarage(string carName)
    {
        Scene scene = SceneManager.ActiveScene;
        var ground = new GameObject("Ground") { Layer = GameLayer.Default };
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        box.Center = new Vector3(StartPoint.X, StartPoint.Y - 0.55f, StartPoint.Z);

        var main = new GameObject("Main Camera");
        main.SetActive(false);
        Camera camera = main.AddComponent<Camera>();
        main.AddComponent<CameraBrain>();
        main.AddComponent<GameMainCamera>();
        main.SetActive(true);

        GameObject boardObject = AssetDatabase.Load<ObjectTemplate>(GarageValidator.BoardTemplatePath).Instantiate(scene);
        boardObject.Transform.Position = StartPoint;
        MergeBoard board = boardObject.GetComponent<MergeBoard>()!;
        GameObject carObject = AssetDatabase.Load<ObjectTemplate>("Entity/Cars/" + carName + AssetDatabase.TemplateExtension).Instantiate(scene);
        carObject.Transform.Position = StartPoint;
        CarEntity car = carObject.GetComponent<CarEntity>()!;
        car.Rigidbody.IsKinematic = true;
        car.SetAllPartLayer(GameLayer.Void);

        board.EnableSelf(true);
        board.StageController!.EnableAllStages(true);
        board.EnableMergeCamera(true);
        host.RunFrame();
        Assert.Same(board.MergeCamera, main.GetComponent<CameraBrain>()!.ActiveVirtualCamera);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Warning);
        return (board, car, camera);
    }

    private static bool Cast(Camera camera, Vector3 world, int mask, out RaycastHit hit)
    {
        Vector3 screen = camera.WorldToScreenPoint(world);
        Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        return Physics.Raycast(ray.Origin, ray.Direction, out hit, float.PositiveInfinity, mask);
    }
}
