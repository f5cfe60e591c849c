namespace QuilloFarm.Art.Drawing;

internal enum Facing { Front, Side, Back }

internal enum Prop { None, Shovel, Can, SeedBag, Flower, Hearts }

internal enum Eyes { Open, Happy, Closed }

/// <summary>
/// One frame of a figure: offsets in pixels and angles in degrees. Body and sunglasses are drawn from the same pose,
/// so the glasses always sit on the eyes.
/// </summary>
internal readonly record struct Pose(
    Facing Facing = Facing.Front,
    float Bob = 0,
    float Lean = 0,
    float HeadTilt = 0,
    float ArmL = 0,
    float ArmR = 0,
    float Step = 0,
    float Squash = 1,
    Prop Prop = Prop.None,
    float PropAngle = 0,
    Eyes Eyes = Eyes.Open,
    float Effect = -1,
    float HeadDown = 0);
