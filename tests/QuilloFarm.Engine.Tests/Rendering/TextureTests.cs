/*
 * Checks when a texture makes, drops and remakes its pixels, whether they come from a ready array
 * or from a factory delegate.
 */
namespace QuilloFarm.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixels_given_up_after_upload_are_gone_unless_they_can_be_made_again()
    {
        var kept = new Texture("kept", 1, 1, [1, 2, 3, 4]);
        var freed = new Texture("freed", 1, 1, [1, 2, 3, 4]) { FreeAfterUpload = true };
        var made = 0;
        var remade = new Texture("remade", 1, 1, () => [(byte)++made, 0, 0, 255]) { FreeAfterUpload = true };

        Assert.Equal(0, made); // nothing is made before it is asked for
        foreach (var t in new[] { kept, freed, remade })
        {
            _ = t.Pixels;
            t.ReleasePixels();
        }

        Assert.Equal([1, 2, 3, 4], kept.Pixels);
        Assert.False(freed.HasPixels);
        Assert.Throws<InvalidOperationException>(() => freed.Pixels);
        // The first read made 1 and the release dropped it, so this read runs the factory again
        // and gets 2; a third run would show as 3 below.
        Assert.Equal(2, remade.Pixels[0]);
        Assert.Equal(2, remade.Pixels[0]); // made once more, not at every read
    }

    [Fact]
    public void Pixels_made_at_the_wrong_size_are_refused()
    {
        // A 2×2 RGBA texture needs 16 bytes and this factory gives 4; the constructor must accept
        // it, since the mismatch shows when Pixels is read.
        var wrong = new Texture("wrong", 2, 2, () => new byte[4]);
        Assert.Throws<InvalidOperationException>(() => wrong.Pixels);
    }
}
