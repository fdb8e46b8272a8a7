using Blockwalk.Engine;

namespace Blockwalk.Game.Level;

/// <summary>
/// The character's idle life while the player thinks: every five seconds a new idle pose, in a fixed
/// order (a rest pose between two gestures), each gesture with its voice line.
/// </summary>
public class TumkoAnims : Component
{
    /// <summary>Seconds of game time between two idle changes.</summary>
    public const float IdlePeriod = 5f;

    public bool switchAnim;
    public float delay = 8f;
    public float lastTime;
    public AudioClip? coucou;
    public AudioClip? brasCroises;
    public AudioClip? montreDoigt;
    public AudioSource? audioTumko;
    public bool isStatic;
    public int nbAnim;
    public string? path;

    protected override void Start()
    {
        isStatic = true;
        nbAnim = 2;
    }

    protected override void Update()
    {
        float now = Time.GameTime;
        if (!switchAnim || !(now - lastTime > IdlePeriod)) return;
        if (isStatic) path = "Static_1";
        else
        {
            path = IdleName(nbAnim);
            nbAnim++;
            if (nbAnim > 4) nbAnim = 2;
        }
        isStatic = !isStatic;

        if (audioTumko is not null)
        {
            audioTumko.Pitch = 1f;
            var voice = path switch
            {
                "Static_2" => brasCroises,
                "Static_3" => coucou,
                "Static_4" => montreDoigt,
                _ => null,
            };
            if (voice is not null)
            {
                audioTumko.Clip = voice;
                audioTumko.Play();
            }
        }
        FirstChildAnimator(this)?.Play(path);
        lastTime = now;
    }

    // The names the idle order reaches are written out: the idle change runs in the frame loop and makes no string.
    private static string IdleName(int n) => n switch
    {
        2 => "Static_2",
        3 => "Static_3",
        4 => "Static_4",
        _ => "Static_" + n.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The animation controller on the first child of the component's object, where the character keeps it.</summary>
    public static Animator? FirstChildAnimator(Component c) =>
        c.Transform.ChildCount > 0 ? c.Transform.GetChild(0).GameObject.GetComponent<Animator>() : null;
}
