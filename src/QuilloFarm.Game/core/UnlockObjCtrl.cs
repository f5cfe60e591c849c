using System.Numerics;
using QuilloFarm.Engine;
using QuilloFarm.Engine.UI;

namespace QuilloFarm.Game.Core;

/// <summary>One slot of the level-up popup: a picture of something the level opens.</summary>
public sealed class UnlockObjCtrl : Component
{
    public Image? image;

    /// <summary>The picture's name, kept even when the atlas lacks it.</summary>
    public string spriteName = "";

    public void Set(Sprite? s, string name, float localScale)
    {
        spriteName = name;
        if (image != null)
        {
            image.Sprite = s;
            if (s != null) image.SetNativeSize();
        }
        Transform.LocalScale = new Vector3(localScale);
        GameObject.SetActive(true);
    }
}
