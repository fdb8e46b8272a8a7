namespace Blockwalk.Engine;

/// <summary>
/// Base of everything drawn in the world: a sorting layer and an order in layer, and the box it
/// covers in world units. The host draws live renderers in <see cref="SortingLayers"/> order.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayerName = SortingLayers.Default;
    private Material? sharedMaterial;
    [NonCloned] private bool ownsMaterial;

    /// <summary>The material as assigned (null: the plain textured look); several renderers may share it.</summary>
    public Material? SharedMaterial
    {
        get => sharedMaterial;
        set
        {
            sharedMaterial = value;
            ownsMaterial = false;
        }
    }

    /// <summary>
    /// This renderer's own material: on first read a shared material is copied, so changing it
    /// (texture, colour, shader parameters) affects this renderer only. Made plain when none was set.
    /// </summary>
    public Material Material
    {
        get
        {
            if (!ownsMaterial)
            {
                sharedMaterial = sharedMaterial is null ? new Material(Shader.Default) : new Material(sharedMaterial);
                ownsMaterial = true;
            }
            return sharedMaterial!;
        }
        set
        {
            sharedMaterial = value;
            ownsMaterial = true;
        }
    }

    /// <summary>One of <see cref="SortingLayers.Names"/>; an unknown name is logged and draws as "Default".</summary>
    public string SortingLayerName
    {
        get => sortingLayerName;
        set
        {
            if (!SortingLayers.Exists(value)) Log.Warning($"Unknown sorting layer '{value}' on '{(gameObject is null ? "?" : Name)}'; drawn as Default");
            sortingLayerName = value ?? SortingLayers.Default;
        }
    }

    /// <summary>Drawing rank of <see cref="SortingLayerName"/>.</summary>
    public int SortingLayerIndex => SortingLayers.IndexOf(sortingLayerName);

    public int SortingOrder { get; set; }

    /// <summary>The box this renderer covers, in world units.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>True when drawing it would show something.</summary>
    public abstract bool HasContent { get; }
}
