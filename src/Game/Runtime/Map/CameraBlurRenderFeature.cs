using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

/// <summary>
/// The render feature of the radial blur: its pass draws the camera's picture through <see cref="blurMaterial"/>
/// after the transparent geometry, while an enabled <see cref="CameraBlurEffect"/> exists. Without a material the
/// feature makes no pass and does nothing.
/// </summary>
public sealed class CameraBlurRenderFeature : RenderFeature
{
    private static readonly int blurWidth = Shader.PropertyToID("_BlurWidth");

    /// <summary>The blur material asset; copied by <see cref="Create"/>, so later changes to it are not seen.</summary>
    public Material? blurMaterial;

    private CustomRenderPass? radialBlurPass;

    /// <summary>The pass made by <see cref="Create"/>; none without a material.</summary>
    public CustomRenderPass? RadialBlurPass => radialBlurPass;

    public override void Create()
    {
        if (blurMaterial is null)
        {
            radialBlurPass = null;
            return;
        }
        radialBlurPass = new CustomRenderPass(new Material(blurMaterial))
        {
            RenderPassEvent = RenderPassEvent.AfterRenderingTransparents,
        };
    }

    public override void AddRenderPasses(CameraRenderer renderer, ref RenderingData renderingData)
    {
        if (radialBlurPass is null)
            return;
        radialBlurPass.Setup(renderer.CameraColorTarget);
        renderer.EnqueuePass(radialBlurPass);
    }

    /// <summary>Blurs the camera's colour target through a temporary texture at the effect's current strength.</summary>
    public sealed class CustomRenderPass : RenderPass
    {
        private const string PassName = "Radial Blur";

        private static readonly int tempRenderTextureId = Shader.PropertyToID("TempRenderTexture");

        private readonly ProfilingSampler customProfilingSampler = new("RadialBlur");
        private RenderTargetIdentifier sourceRenderTargetHandle;
        private readonly Material? blurMaterial;

        /// <param name="material">The pass's own material (the feature gives it a copy).</param>
        public CustomRenderPass(Material? material)
        {
            blurMaterial = material;
        }

        public Material? BlurMaterial => blurMaterial;

        /// <summary>Where the picture is read from and written back to.</summary>
        public void Setup(RenderTargetIdentifier source) => sourceRenderTargetHandle = source;

        public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
        {
            CameraBlurEffect? effect = CameraBlurEffect.Instance;
            if (blurMaterial is null || !effect.Exists() || !effect!.Enabled)
                return;
            blurMaterial.SetFloat(blurWidth, effect.CurrentBlurWidth);

            CommandBuffer cmd = CommandBufferPool.Get("RadialBlur");
            using (new ProfilingScope(cmd, customProfilingSampler))
            {
                cmd.GetTemporaryRT(tempRenderTextureId, renderingData.cameraData.cameraTargetDescriptor);
                cmd.Blit(sourceRenderTargetHandle, tempRenderTextureId, blurMaterial);
                cmd.Blit(tempRenderTextureId, sourceRenderTargetHandle);
                cmd.ReleaseTemporaryRT(tempRenderTextureId);
            }
            context.ExecuteCommandBuffer(cmd);
            CommandBufferPool.Release(cmd);
        }

        public override void OnCameraCleanup(CommandBuffer cmd)
        {
        }

        public override string ToString() => PassName;
    }
}
