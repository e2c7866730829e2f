using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// Sweeps the light streak of a button: while enabled, the "_LightTexture" texture's x offset on
/// <c>flowLightMaterial</c> runs from <c>flowOffsetXStart</c> to <c>flowOffsetXEnd</c> in <c>flowOnceTime</c>
/// seconds, then rests <c>flowIntervalTime</c> seconds, on scaled time. The material is shared: every graphic that
/// uses it shows the same sweep.
/// </summary>
public sealed class UIFlowLight : StaticUIElement
{
    /// <summary>The light texture's shader property.</summary>
    private static readonly int lightTexture = Shader.PropertyToID("_LightTexture");

    // The texture's scale (xy) and offset (zw), after the texture's name.
    private static readonly int lightTextureScaleOffset = Shader.PropertyToID("_LightTexture_ST");

    private Material? flowLightMaterial;
    private float flowOffsetXStart = 0f;
    private float flowOffsetXEnd = 1f;
    private float flowOnceTime = 0.5f;
    private float flowIntervalTime = 0.5f;
    private float flowOffsetX;
    private float flowOffsetSpeed;
    private float flowOffsetXDirection;
    private WaitForSeconds? waitForSeconds;
    private Routine? flowRoutine;

    /// <summary>The light's current x offset.</summary>
    public float FlowOffsetX => flowOffsetX;

    /// <summary>The material whose light texture moves; set before the object wakes.</summary>
    public Material? FlowLightMaterial
    {
        get => flowLightMaterial;
        set => flowLightMaterial = value;
    }

    internal static int LightTextureId => lightTexture;

    protected override void Awake() => waitForSeconds = new WaitForSeconds(flowIntervalTime);

    protected override void OnEnable()
    {
        if (flowLightMaterial is null)
        {
            Log.Error($"UIFlowLight on '{GameObject.Path}': flowLightMaterial is not set; no light sweep.");
            return;
        }
        flowOffsetXDirection = flowOffsetXEnd >= flowOffsetXStart ? 1f : -1f;
        flowOffsetX = flowOffsetXStart;
        flowOffsetSpeed = flowOnceTime > 0f ? (flowOffsetXEnd - flowOffsetXStart) / flowOnceTime : float.PositiveInfinity * flowOffsetXDirection;
        flowRoutine = StartCoroutine(Flow());
    }

    protected override void OnDisable()
    {
        StopCoroutine(flowRoutine);
        flowRoutine = null;
    }

    private IEnumerator Flow()
    {
        while (true)
        {
            if (flowOffsetX * flowOffsetXDirection >= flowOffsetXEnd * flowOffsetXDirection)
            {
                flowOffsetX = flowOffsetXStart;
                yield return waitForSeconds;
            }
            flowOffsetX += Time.DeltaTime * flowOffsetSpeed;
            SetLightOffset(flowOffsetX);
            yield return null;
        }
    }

    private void SetLightOffset(float x)
    {
        Material material = flowLightMaterial!;
        Vector4 scaleOffset = material.HasProperty(lightTextureScaleOffset) ? material.GetVector(lightTextureScaleOffset) : new Vector4(1f, 1f, 0f, 0f);
        material.SetVector(lightTextureScaleOffset, scaleOffset with { Z = x, W = 0f });
    }
}
