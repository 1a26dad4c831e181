namespace Convoy.Engine.Rendering;

/// <summary>Draws a primitive mesh at its object's transform with a material.</summary>
public sealed class MeshRenderer : Behaviour
{
    private Material sharedMaterial = new();
    private Material? ownMaterial;

    public PrimitiveMesh Mesh { get; set; } = PrimitiveMesh.Cube;

    public bool CastShadows { get; set; } = true;

    /// <summary>The material shared with every copy made from the same template.</summary>
    public Material SharedMaterial
    {
        get => ownMaterial ?? sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownMaterial = null;
        }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get => ownMaterial ??= sharedMaterial.Clone();
        set => ownMaterial = value;
    }

    internal int RenderSlot { get; set; } = -1;

    protected internal override void OnCloned(Component source)
    {
        base.OnCloned(source);

        // A copy starts from what the original showed, as its shared material.
        sharedMaterial = ((MeshRenderer)source).SharedMaterial;
        ownMaterial = null;
    }

    internal override void EngineEnable() => World.Current.Renderers.Meshes.Add(this);

    internal override void EngineDisable() => World.CurrentOrNull?.Renderers.Meshes.Remove(this);
}
