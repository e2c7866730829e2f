using CrashCourse.Engine.Rendering;

namespace CrashCourse.Game;

public partial class CarPartInfo
{
    /// <summary>One renderer under a highlight: its materials when the highlight began and the material appended to them.</summary>
    public sealed class MeshRenderInfo
    {
        public MeshRenderer render;
        public Material?[] materials;
        public Material? add_material;
        public bool is_hight_light = true;

        /// <summary>Records the renderer's current materials.</summary>
        public MeshRenderInfo(MeshRenderer render)
        {
            ArgumentNullException.ThrowIfNull(render);
            this.render = render;
            materials = render.SharedMaterials;
        }

        /// <summary>The renderer draws its recorded materials followed by <paramref name="material"/> itself (shared).</summary>
        public void AddMaterial(Material material)
        {
            ArgumentNullException.ThrowIfNull(material);
            var list = new Material?[materials.Length + 1];
            materials.CopyTo(list, 0);
            list[^1] = material;
            if (render.Exists())
                render.SharedMaterials = list;
            add_material = material;
        }

        /// <summary>The appended material at full glow.</summary>
        public void StartHightLight() => add_material?.SetFloat(FinalPowerProperty, HighlightPower);

        /// <summary>Once: the glow goes to 0 and the renderer gets its recorded materials back.</summary>
        public void StopHighLight()
        {
            if (!is_hight_light)
                return;
            is_hight_light = false;
            add_material?.SetFloat(FinalPowerProperty, 0f);
            ResetMaterial();
        }

        /// <summary>The renderer draws its recorded materials again.</summary>
        public void ResetMaterial()
        {
            if (render.Exists())
                render.SharedMaterials = materials;
        }
    }
}
