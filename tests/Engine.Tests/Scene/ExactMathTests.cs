/*
 * Compares ExactMath with System.Numerics on 200 sets of random matrices and points, allowing 1e-4
 * for rounding. Near does the cell-by-cell comparison of matrices. Two things are held to exact
 * results instead: the ends of a blend, and the refusal to invert a singular matrix.
 */
using System.Numerics;
using Vantrel.Engine.Scene;

namespace Vantrel.Engine.Tests.Scene;

public sealed class ExactMathTests
{
    [Fact]
    public void Products_inverses_and_blends_agree_with_the_runtimes_within_rounding_and_blends_hit_their_ends()
    {
        // The fixed seed repeats the same inputs on each run, so a failure can be reproduced.
        var random = new Random(4);
        float F() => (random.NextSingle() * 4f) - 2f;
        for (var i = 0; i < 200; i++)
        {
            // F gives values from -2 up to 2, so the scale lies between 1 and 5 and the matrix can
            // always be inverted.
            var a = Matrix4x4.CreateScale(F() + 3f) * Matrix4x4.CreateFromQuaternion(Quaternion.Normalize(new Quaternion(F(), F(), F(), F()))) * Matrix4x4.CreateTranslation(F(), F(), F());
            var b = Matrix4x4.CreateFromYawPitchRoll(F(), F(), F()) * Matrix4x4.CreateTranslation(F(), F(), F());
            var p = new Vector3(F(), F(), F());

            Near(a * b, ExactMath.Multiply(a, b));
            Assert.True(ExactMath.Invert(a, out var inverse));
            Near(Matrix4x4.Identity, ExactMath.Multiply(a, inverse));
            Assert.True(Vector3.Distance(Vector3.Transform(p, a), ExactMath.TransformPoint(p, a)) < 1e-4f);
            Assert.True(Vector3.Distance(Vector3.TransformNormal(p, a), ExactMath.TransformNormal(p, a)) < 1e-4f);

            var q = new Vector3(F(), F(), F());
            // No tolerance here: a blend at 0 or 1 must return its end point exactly.
            Assert.Equal(p, ExactMath.Lerp(p, q, 0f));
            Assert.Equal(q, ExactMath.Lerp(p, q, 1f));
        }

        // A zero scale on X makes the determinant 0, so Invert returns false and fills the result
        // with NaN.
        Assert.False(ExactMath.Invert(Matrix4x4.CreateScale(0f, 1f, 1f), out var singular));
        Assert.True(float.IsNaN(singular.M11));
    }

    private static void Near(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (var r = 0; r < 4; r++)
        {
            for (var c = 0; c < 4; c++)
            {
                Assert.True(float.Abs(expected[r, c] - actual[r, c]) < 1e-4f, $"[{r},{c}] {expected[r, c]} against {actual[r, c]}");
            }
        }
    }
}
