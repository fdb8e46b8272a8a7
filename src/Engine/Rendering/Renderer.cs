namespace Blockwalk.Engine;

/// <summary>
/// Base of everything drawn in the world: a sorting layer and an order in layer, and the box it
/// covers in world units. The host draws live renderers in <see cref="SortingLayers"/> order.
/// </summary>
public abstract class Renderer : Component
{
    private string sortingLayerName = SortingLayers.Default;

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
