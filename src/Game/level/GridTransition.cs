using Blockwalk.Engine;
using Blockwalk.Game.Core;

namespace Blockwalk.Game.Level;

/// <summary>Fades the grid lines in or out when the game enters a state from one given state.</summary>
public class GridTransition : GameState
{
    public GameMode.States fromThisState;
    public GameMode.States toThisState;
    public float speed;
    public float transparencyMax;
    public bool display;
    public float currentColor;
    public MeshRenderer?[]? mat;

    protected override void Start()
    {
        st = toThisState;
        base.Start();
    }

    public override void OnStateEnable(GameMode.States previousState)
    {
        base.OnStateEnable(previousState);
        if (previousState != fromThisState)
        {
            Enabled = false;
            return;
        }
        var children = Transform.Children;
        // Kept from one fade to the next while the lines stay the same: a fade starts in the frame a walk does.
        if (mat is null || mat.Length != children.Count) mat = new MeshRenderer?[children.Count];
        for (int i = 0; i < children.Count; i++) mat[i] = children[i].GameObject.GetComponent<MeshRenderer>();
        currentColor = display ? 0f : transparencyMax;
    }

    public override void OnStateDisable(GameMode.States nextState)
    {
        // Left before its end (a piece dropped while the lines come back), a fade would leave them half shown
        // until the next one: they take their end opacity at once.
        if (Enabled && mat is not null)
        {
            currentColor = display ? transparencyMax : 0f;
            foreach (var r in mat)
                if (r != null) r.Material.Color = new Color(1, 1, 1, currentColor);
        }
        base.OnStateDisable(nextState);
    }

    protected override void Update()
    {
        if (mat is null) return;
        // The last step may go one step past the end: the opacity is not clamped.
        if ((display && currentColor >= transparencyMax) || (!display && currentColor <= 0)) Enabled = false;
        foreach (var r in mat)
        {
            if (r != null) r!.Material.Color = new Color(1, 1, 1, currentColor);
        }
        currentColor += (display ? 1 : -1) * speed * Time.DeltaTime;
    }
}
