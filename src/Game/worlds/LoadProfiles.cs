using Blockwalk.Engine;

namespace Blockwalk.Game.Worlds;

/// <summary>
/// The profile screen's list of profiles as read from the "Profiles" folder, without their progress. A file
/// that cannot be read is left out (with a line on the log) and the others still show.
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
        // The screen shows names, colours and difficulties; a profile's progress is read from its file when
        // it is chosen (the world menu, the editor), so the list keeps none of it.
        foreach (var profile in ProfileFiles.LoadAll())
        {
            profile.difficultyData = null;
            listProfiles.Add(profile);
        }
        if (lastProfile is null || ProfileSlider?.GetComponent<ProfileSlider>() is not { } slider) return;
        for (int i = 0; i < listProfiles.Count; i++)
            if (string.Equals(listProfiles[i].name, lastProfile, StringComparison.Ordinal)) slider.index = i;
    }
}
