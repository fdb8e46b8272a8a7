namespace Blockwalk.Game.Scenes;

/// <summary>
/// The pictures the rest of the play scene reads as it is built behind the first screen, besides the world
/// menu's own (<see cref="WorldMenu.Pictures"/>): the block wheel, the level stage's pieces and character,
/// the transition's badge and the promotion panel. They are decoded ahead on the loader's worker, so that
/// building those regions costs no decoding inside a frame.
/// </summary>
public static class LaterPictures
{
    public static readonly IReadOnlyList<string> Paths = new[]
    {
        "UI/WheelBlock_Red", "UI/WheelBlock_Blue", "UI/WheelBlock_Yellow", "UI/WheelBlock_Green",
        "Pieces/Block_Yellow", "Pieces/Stairs_Yellow",
        "Character/Body", "Character/Head", "Character/Arm", "Character/Hand", "Character/HandHold",
        "Character/Leg", "Character/Foot",
        "Character/Eye_Open", "Character/Eye_Closed", "Character/Eye_Happy", "Character/Eye_Worried", "Character/Eye_Sad",
        "Character/Mouth_Smile", "Character/Mouth_Open", "Character/Mouth_Grin", "Character/Mouth_Sad", "Character/Mouth_Wobbly",
        "UI/Button_LeaveLevel", "UI/Button_Hint", "UI/HintHand", "UI/icon",
        "UI/PromoFrame", "UI/GatePanel", "UI/GateAnswer",
    };

    /// <summary>Everything the scene loader reads after the first frame, in the order it reads it.</summary>
    public static IEnumerable<string> AfterFirstFrame(WorldsManifest manifest) =>
        WorldMenu.Pictures(manifest).Concat(Paths).Distinct(StringComparer.Ordinal);
}
