namespace QuilloFarm.Desktop.Rendering;

/// <summary>
/// A scrolled picture wraps around inside its own rectangle. Atlas sprites cannot use a wrapping sampler (it would
/// wrap across the whole atlas), so a scrolled sprite is drawn as up to four pieces of its own source rectangle.
/// </summary>
public static class ScrollSplit
{
    /// <summary>
    /// The pieces of a picture whose source is shifted by <paramref name="u"/> and <paramref name="v"/> (fractions of its
    /// size, any value, wrapping; v measured downwards in the source), drawn into <paramref name="destination"/>.
    /// Mirrored axes place the pieces from the other edge.
    /// </summary>
    public static int Split(RectF source, RectF destination, float u, float v, bool mirrorX, bool mirrorY, Span<(RectF Source, RectF Destination)> pieces)
    {
        Span<(float Src, float Dst, float Len)> xs = stackalloc (float, float, float)[2];
        Span<(float Src, float Dst, float Len)> ys = stackalloc (float, float, float)[2];
        var nx = Axis(Wrap(u), mirrorX, xs);
        var ny = Axis(Wrap(v), mirrorY, ys);
        var n = 0;
        for (var j = 0; j < ny; j++)
            for (var i = 0; i < nx; i++)
            {
                var (sx, dx, lx) = xs[i];
                var (sy, dy, ly) = ys[j];
                pieces[n++] = (
                    new RectF(source.X + sx * source.Width, source.Y + sy * source.Height, lx * source.Width, ly * source.Height),
                    new RectF(destination.X + dx * destination.Width, destination.Y + dy * destination.Height, lx * destination.Width, ly * destination.Height));
            }
        return n;
    }

    private static float Wrap(float f)
    {
        var w = f - MathF.Floor(f);
        return w >= 1f ? 0f : w;
    }

    private static int Axis(float shift, bool mirror, Span<(float Src, float Dst, float Len)> pieces)
    {
        if (shift <= 1e-6f)
        {
            pieces[0] = (0, 0, 1);
            return 1;
        }
        // The source from `shift` to its end shows first, then its start fills the rest.
        pieces[0] = (shift, 0, 1 - shift);
        pieces[1] = (0, 1 - shift, shift);
        if (mirror)
            for (var i = 0; i < 2; i++) pieces[i] = (pieces[i].Src, 1 - pieces[i].Dst - pieces[i].Len, pieces[i].Len);
        return 2;
    }
}
