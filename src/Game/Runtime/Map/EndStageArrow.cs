using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// The goal marker: its base spins, its label faces the way the course camera looks, and it fades in between
/// <see cref="fadeOutMinDistance"/> (invisible) and <see cref="fadeOutMaxDistance"/> (opaque) metres from that camera.
/// </summary>
public sealed class EndStageArrow : Behaviour
{
    private static readonly int baseColorId = Shader.PropertyToID("_BaseColor");

    internal MeshRenderer? baseMeshRenderer = null;
    internal Material? baseMaterial;
    internal Color baseOriginColor;
    internal Transform? baseTransform = null;
    internal float baseRotateSpeed = 180f;
    internal SpriteRenderer? arrowSpriteRenderer = null;
    internal TextMesh? jumpHereText = null;
    internal Color jumpHereOriginColor;
    internal Transform? lookToCameraRoot = null;
    internal float fadeOutMinDistance = 20f;
    internal float fadeOutMaxDistance = 40f;

    /// <summary>The fade for a camera <paramref name="distance"/> metres away: 0 (invisible) to 1 (opaque).</summary>
    public float AlphaAt(float distance) =>
        Math.Clamp((distance - fadeOutMinDistance) / (fadeOutMaxDistance - fadeOutMinDistance), 0f, 1f);

    protected override void Awake()
    {
        if (baseMeshRenderer.Exists())
        {
            baseMaterial = baseMeshRenderer!.Material;
            baseOriginColor = baseMaterial.GetColor(baseColorId);
        }
        if (jumpHereText.Exists())
            jumpHereOriginColor = jumpHereText!.Color;
    }

    protected override void Update()
    {
        if (baseTransform.Exists())
            baseTransform!.Rotate(new Vector3(0f, baseRotateSpeed * Time.DeltaTime, 0f), Space.Self);

        MapCamera? director = MapCamera.Current;
        if (!director.Exists() || !director!.MainCamera.Exists() || !lookToCameraRoot.Exists())
            return;
        Transform cameraTransform = director.MainCamera!.Transform;
        lookToCameraRoot!.Rotation = MathUtility.LookRotation(cameraTransform.Forward, cameraTransform.Up);
        float alpha = AlphaAt(Vector3.Distance(lookToCameraRoot.Position, cameraTransform.Position));
        baseMaterial?.SetColor(baseColorId, baseOriginColor with { A = alpha });
        if (arrowSpriteRenderer.Exists())
            arrowSpriteRenderer!.Color = new Color(1f, 1f, 1f, alpha);
        if (jumpHereText.Exists())
            jumpHereText!.Color = jumpHereOriginColor with { A = alpha };
    }
}
