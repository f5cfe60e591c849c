using QuilloFarm.Engine;

namespace QuilloFarm.Game.Layout;

/// <summary>
/// The game's clips and animator controllers as the host loaded them, handed to the layout through the world's
/// services like <see cref="GameAtlases"/>. Without them the layout's objects show still pictures and the character
/// acts without animation (and so is never busy).
/// </summary>
public sealed class GameAnimations
{
    /// <summary>A clip by name, or null.</summary>
    public Func<string, AnimationClip?> clip = _ => null;

    /// <summary>The character's body and sunglasses layers, over the third skin's and first style's clips.</summary>
    public AnimatorController? character;
    public AnimatorController? sunglasses;

    /// <summary>The fountain: "status" picks the grade's look, "amount" the fill picture.</summary>
    public AnimatorController? fountain;

    /// <summary>The level-up popup's picture of the character: "status" = look + 1.</summary>
    public AnimatorController? levelUpCharacter;

    /// <summary>A visiting animal's four states, by picture number.</summary>
    public Func<int, AnimatorController?> pet = _ => null;

    /// <summary>An object playing one clip under the clip's own name (birds, "eft3", "fountain_splash").</summary>
    public Func<string, AnimatorController?> single = _ => null;
}
