namespace Blockwalk.Game.Scenes;

/// <summary>
/// The pictures the rest of the play scene reads as it is built behind the first screen, besides the world
/// menu's own (<see cref="WorldMenu.ButtonPictures"/>): the block wheel, the level stage's pieces and character,
/// the transition's badge. They are decoded ahead on the loader's worker once the first
/// screen shows, so that building those regions costs no decoding inside a frame. The worlds' own pictures are
/// not among them: they are decoded when the player comes near their world (<see cref="WorldPictures"/>). Nor are
/// the promotion panel's, which most runs never open (no service is named by default): they decode when it opens.
/// </summary>
public static class LaterPictures
{
    public static readonly IReadOnlyList<string> Paths = new[]
    {
        "UI/WheelBlock_Red", "UI/WheelBlock_Blue", "UI/WheelBlock_Yellow", "UI/WheelBlock_Green",
        "Pieces/Block_Yellow", "Pieces/Stairs_Yellow",
        "Pieces/Block_Yellow_Joined_L", "Pieces/Block_Yellow_Joined_R", "Pieces/Block_Yellow_Joined_LR",
        "Pieces/Block_Yellow_Joined_LT", "Pieces/Block_Yellow_Joined_RT", "Pieces/Stairs_Yellow_Joined_L", "Pieces/Stairs_Yellow_Joined_B",
        "Character/Body", "Character/Head", "Character/Arm", "Character/Hand", "Character/HandHold",
        "Character/Leg", "Character/Foot",
        "Character/Eye_Open", "Character/Eye_Closed", "Character/Eye_Happy", "Character/Eye_Worried", "Character/Eye_Sad",
        "Character/Mouth_Smile", "Character/Mouth_Open", "Character/Mouth_Grin", "Character/Mouth_Sad", "Character/Mouth_Wobbly",
        "UI/Button_LeaveLevel", "UI/Button_Hint", "UI/HintHand", "UI/icon",
    };

    /// <summary>Everything the scene loader reads after the first frame, in the order it reads it.</summary>
    public static IEnumerable<string> AfterFirstFrame() =>
        WorldMenu.ButtonPictures.Concat(Paths).Distinct(StringComparer.Ordinal);
}
