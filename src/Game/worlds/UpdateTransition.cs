using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The story frame: its shader's "_Ttime" runs down from <see cref="tMAX"/> and rests at <see cref="tMIN"/>;
/// when it reaches a <see cref="tMIN"/> of 0 the story ends, or starts again when replaying.
/// </summary>
public class UpdateTransition : Component
{
    public const string TimeParameter = "_Ttime";

    protected Material? m_Material;
    protected float time;
    public float t = 0.1f;
    public float tMAX = 1f;
    public float tMIN = 0.1f;
    public float vel;
    public GameObject? WorldManager;
    public bool replaying;
    public GameObject? swipe;

    /// <summary>The value the shader is given now.</summary>
    public float CurrentTime => time;

    protected override void OnEnable()
    {
        var renderer = GetComponent<Renderer>();
        if (renderer is not null)
        {
            m_Material = renderer.Material;
            renderer.SortingLayerName = SortingLayers.UI;
        }
        time = tMAX;
        vel = Speed();
        m_Material?.SetFloat(TimeParameter, tMAX);
        replaying = false;
        var worlds = WorldManager?.GetComponent<Worlds.WorldManager>();
        if (worlds is not null && Swipe.currentWorld >= 0 && Swipe.currentWorld < worlds.instantiateWorld.Count)
            Transform.Position = worlds.instantiateWorld[Swipe.currentWorld].Transform.Position;
        else if (swipe?.GetComponent<Swipe>() is { } s && Swipe.currentWorld < s.instantiateWorld.Count)
            Transform.Position = s.instantiateWorld[Swipe.currentWorld].Transform.Position;
    }

    protected virtual float Speed() => (tMAX - tMIN) / t;

    protected override void FixedUpdate()
    {
        time -= vel * Time.FixedDeltaTime;
        if (time <= tMIN)
        {
            if (tMIN == 0)
            {
                var worlds = WorldManager?.GetComponent<Worlds.WorldManager>();
                if (replaying) worlds?.ReloadStory();
                else worlds?.ExitStory();
            }
            time = tMIN;
        }
        m_Material?.SetFloat(TimeParameter, time);
    }
}
