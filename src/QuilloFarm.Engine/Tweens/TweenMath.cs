/*
 * Gives generic code one way to blend, add and measure values of four types: each operation tests
 * T against them in turn, computes with that type's own arithmetic, and throws for any other T.
 */
using System.Numerics;

namespace QuilloFarm.Engine;

// Arithmetic for the value types a Tweener can move. The typeof tests fold away when the JIT specialises each T.
internal static class TweenMath
{
    /// <summary>
    /// Must list the same types as the branches of Lerp, Add and Distance; a type named only here
    /// passes this test and then throws in them.
    /// </summary>
    public static bool Supports<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Color);

    /// <summary>
    /// The casts go through object because C# allows no direct cast between an open T and a
    /// concrete type.
    /// </summary>
    public static T Lerp<T>(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            // t is not clamped, so an overshooting ease carries past b: from 10 to 20 at t = 1.2
            // gives 22.
            var x = (float)(object)a!;
            return (T)(object)(x + ((float)(object)b! - x) * t);
        }
        if (typeof(T) == typeof(Vector2)) return (T)(object)Vector2.Lerp((Vector2)(object)a!, (Vector2)(object)b!, t);
        if (typeof(T) == typeof(Vector3)) return (T)(object)Vector3.Lerp((Vector3)(object)a!, (Vector3)(object)b!, t);
        if (typeof(T) == typeof(Color)) return (T)(object)Color.Lerp((Color)(object)a!, (Color)(object)b!, t);
        throw Unsupported<T>();
    }

    public static T Add<T>(T a, T b)
    {
        if (typeof(T) == typeof(float)) return (T)(object)((float)(object)a! + (float)(object)b!);
        if (typeof(T) == typeof(Vector2)) return (T)(object)((Vector2)(object)a! + (Vector2)(object)b!);
        if (typeof(T) == typeof(Vector3)) return (T)(object)((Vector3)(object)a! + (Vector3)(object)b!);
        if (typeof(T) == typeof(Color))
        {
            var x = (Color)(object)a!;
            var y = (Color)(object)b!;
            // Alpha is summed like the other channels, with no clamping here: 0.8 + 0.5 passes 1.3
            // on.
            return (T)(object)new Color(x.R + y.R, x.G + y.G, x.B + y.B, x.A + y.A);
        }
        throw Unsupported<T>();
    }

    public static float Distance<T>(T a, T b)
    {
        // The absolute value keeps a falling range positive: 10 to 4 measures 6.
        if (typeof(T) == typeof(float)) return MathF.Abs((float)(object)b! - (float)(object)a!);
        if (typeof(T) == typeof(Vector2)) return Vector2.Distance((Vector2)(object)a!, (Vector2)(object)b!);
        if (typeof(T) == typeof(Vector3)) return Vector3.Distance((Vector3)(object)a!, (Vector3)(object)b!);
        if (typeof(T) == typeof(Color))
        {
            var x = (Color)(object)a!;
            var y = (Color)(object)b!;
            // Measures the colour as a 4D point, alpha included: opaque black to transparent white
            // is √4 = 2.
            return Vector4.Distance(new Vector4(x.R, x.G, x.B, x.A), new Vector4(y.R, y.G, y.B, y.A));
        }
        throw Unsupported<T>();
    }

    /// <summary>
    /// Returns the exception so that callers write the throw themselves, which lets the compiler
    /// see that their path ends there.
    /// </summary>
    private static NotSupportedException Unsupported<T>() =>
        new($"Tweens move float, Vector2, Vector3 or Color values, not {typeof(T).Name}.");
}
