using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The profile screen's list of profiles as read from the "Profiles" folder. A file that cannot be read
/// is left out (with a line on the log) and the others still show.
/// </summary>
public class LoadProfiles : Component
{
    public List<ProfileData> listProfiles = new();
    public GameObject? ProfileSlider;

    protected override void Start()
    {
        ProfileFiles.EnsureFolder();
        UpdateList(null);
    }

    /// <summary>Reads the list again; with <paramref name="lastProfile"/> the selector then shows that profile.</summary>
    public void UpdateList(string? lastProfile)
    {
        listProfiles.Clear();
        listProfiles.AddRange(ProfileFiles.LoadAll());
        if (lastProfile is null || ProfileSlider?.GetComponent<ProfileSlider>() is not { } slider) return;
        for (int i = 0; i < listProfiles.Count; i++)
            if (string.Equals(listProfiles[i].name, lastProfile, StringComparison.Ordinal)) slider.index = i;
    }
}
