using QuilloFarm.Engine;

namespace QuilloFarm.Game.Core;

// The character's clip sets, indexed by skin (body clips) and by sunglasses style (sunglasses clips); the layout fills
// them from the host's animations. Every character in the game (farm, shop, ranking screen) dresses from these.
public sealed partial class GameMgr
{
    public AnimationClip?[] _diggingAni = [];
    public AnimationClip?[] _harvestAni = [];
    public AnimationClip?[] _patAni = [];
    public AnimationClip?[] _petAni = [];
    public AnimationClip?[] _seedingAni = [];
    public AnimationClip?[] _standAni = [];
    public AnimationClip?[] _standGiveAni = [];
    public AnimationClip?[] _standLikeAni = [];
    public AnimationClip?[] _walkDownAni = [];
    public AnimationClip?[] _walkLeftAni = [];
    public AnimationClip?[] _walkUpAni = [];
    public AnimationClip?[] _waterAni = [];

    public AnimationClip?[] _diggingAni_sun = [];
    public AnimationClip?[] _harvestAni_sun = [];
    public AnimationClip?[] _petAni_sun = [];
    public AnimationClip?[] _seedingAni_sun = [];
    public AnimationClip?[] _standAni_sun = [];
    public AnimationClip?[] _standGiveAni_sun = [];
    public AnimationClip?[] _standLikeAni_sun = [];
    public AnimationClip?[] _walkDownAni_sun = [];
    public AnimationClip?[] _walkLeftAni_sun = [];
    public AnimationClip?[] _waterAni_sun = [];

    // The patting and walking-away poses have glasses too; left out of the set, the first style's glasses would show
    // on them whatever the player chose.
    public AnimationClip?[] _patAni_sun = [];
    public AnimationClip?[] _walkUpAni_sun = [];
}
