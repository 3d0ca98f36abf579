/*
 * Pins down the arithmetic of the MinMax and MinRange value types: spans, lerps, scaling, random
 * draws and text. MinMax types take two ends, while MinRange types take a start and a span and can
 * switch the span off. Draws come from the global Rand generator, so the tests seed it first
 * wherever a result depends on the numbers drawn.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

public class RangeTypeTests
{
    /// <summary>
    /// Worked values: Scale(5) on 2 to 6 is (5 - 2) / 4 = 0.75, and on 6 to 2 it is (5 - 6) / -4 =
    /// 0.25. MinRangeFloat with min 1 and span 4 clamps Lerp(2) to 1 + 4 = 5.
    /// </summary>
    public static TheoryData<string, float, float> FloatCases => new()
    {
        { "range", new MinMaxFloat(2, 6).range, 4f },
        { "center", new MinMaxFloat(2, 6).center, 4f },
        { "Lerp(0.25)", new MinMaxFloat(2, 6).Lerp(0.25f), 3f },
        { "Lerp(1.5) clamps", new MinMaxFloat(2, 6).Lerp(1.5f), 6f },
        { "Lerp(-1) clamps", new MinMaxFloat(2, 6).Lerp(-1f), 2f },
        { "LerpUnclamped(1.5)", new MinMaxFloat(2, 6).LerpUnclamped(1.5f), 8f },
        { "Scale(5)", new MinMaxFloat(2, 6).Scale(5f), 0.75f },
        { "Scale(9) clamps", new MinMaxFloat(2, 6).Scale(9f), 1f },
        { "Scale(0) clamps", new MinMaxFloat(2, 6).Scale(0f), 0f },
        { "reversed ends: negative span", new MinMaxFloat(6, 2).range, -4f },
        { "reversed ends: Scale", new MinMaxFloat(6, 2).Scale(5f), 0.25f },
        { "equal ends: Scale above", new MinMaxFloat(3, 3).Scale(4f), 1f },
        { "equal ends: Scale below", new MinMaxFloat(3, 3).Scale(2f), 0f },
        { "equal ends: Scale at the ends is defined", new MinMaxFloat(3, 3).Scale(3f), 0f },
        { "MinMaxInt range is a float", new MinMaxInt(5, 5).range, 0f },
        { "MinRangeFloat Lerp ignores useRange", new MinRangeFloat(false, 1, 4).Lerp(2f), 5f },
        { "MinRangeFloat without range draws min", new MinRangeFloat(false, 1, 4).random, 1f },
    };

    [Theory]
    [MemberData(nameof(FloatCases))]
    public void Float_operations_follow_their_formulas(string name, float actual, float expected)
    {
        // Scale on equal ends would be 0 / 0 at the end itself, so NaN is ruled out first, with
        // the case's name in the message.
        Assert.False(float.IsNaN(actual), name);
        Assert.Equal(expected, actual, 5);
    }

    [Fact]
    public void Vector_lerps_do_not_clamp()
    {
        var v3 = new MinMaxVector3(Vector3.Zero, new Vector3(2, 4, 6));
        Assert.Equal(new Vector3(3, 6, 9), v3.Lerp(1.5f));
        var v2 = new MinMaxVector2(Vector2.One, new Vector2(3, 5));
        // (1, 1) minus the whole span (2, 4) gives (-1, -3), below the lower end.
        Assert.Equal(new Vector2(-1, -3), v2.Lerp(-1f));
        Assert.Equal(new Vector2(2, 4), v2.range);
    }

    [Fact]
    public void Integer_draws_exclude_the_upper_end_and_float_draws_reach_both()
    {
        Rand.Seed(7);
        var ints = new HashSet<int>();
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 4000; i++)
        {
            ints.Add(new MinMaxInt(1, 3).random);
            float f = new MinMaxFloat(1, 3).random;
            lo = MathF.Min(lo, f);
            hi = MathF.Max(hi, f);
        }
        // Over 4,000 draws 3 never appears, while the floats must come within 0.01 of both ends.
        Assert.Equal([1, 2], ints.Order());
        Assert.InRange(lo, 1f, 1.01f);
        Assert.InRange(hi, 2.99f, 3f);
        Assert.Equal(5, new MinMaxInt(5, 5).random);
    }

    [Fact]
    public void Integer_draw_with_max_below_min_stays_between_the_ends()
    {
        Rand.Seed(3);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            seen.Add(new MinMaxInt(5, 2).random);
            seen.Add(new MinRangeInt(5, -3).random);
        }
        // The first number stays included and the far end excluded, so 5 down to 2 yields 5, 4 and
        // 3. MinRangeInt(5, -3) describes the same ends, since 5 - 3 = 2.
        Assert.Equal([3, 4, 5], seen.Order());
    }

    [Fact]
    public void Min_range_int_reads_and_writes_its_upper_end()
    {
        var r = new MinRangeInt(2, 3);
        Assert.True(r.useRange);
        Assert.Equal(5, r.max);
        // Writing max changes the span and keeps min: 10 - 2 = 8.
        r.max = 10;
        Assert.Equal(8, r.range);
        Assert.Equal(2, r.min);

        // Switching the range off affects draws only; max still reads 4 + 100.
        var off = new MinRangeInt(false, 4, 100);
        Assert.Equal(104, off.max);
        for (int i = 0; i < 50; i++) Assert.Equal(4, off.random);
    }

    [Fact]
    public void Vector_draws_take_components_in_order_x_y_z_from_the_global_generator()
    {
        var box = new MinMaxVector3(new Vector3(0, 10, 100), new Vector3(1, 20, 200));
        Rand.Seed(11);
        // Draws the expected numbers by hand, then seeds again so that box.random consumes the
        // same sequence. Taking the components in another order would give different values.
        float x = Rand.Range(0f, 1f), y = Rand.Range(10f, 20f), z = Rand.Range(100f, 200f);
        Rand.Seed(11);
        Assert.Equal(new Vector3(x, y, z), box.random);

        var sized = new MinRangeVector2(new Vector2(1, 2), new Vector2(3, 4));
        Rand.Seed(11);
        // The second vector is a size, so x runs from 1 to 1 + 3 and y from 2 to 2 + 4.
        float sx = Rand.Range(1f, 4f), sy = Rand.Range(2f, 6f);
        Rand.Seed(11);
        Assert.Equal(new Vector2(sx, sy), sized.random);
        Assert.Equal(new Vector3(1, 2, 3), new MinRangeVector3(false, new Vector3(1, 2, 3), Vector3.One).random);
    }

    [Fact]
    public void Texts_show_both_numbers_in_their_short_form()
    {
        Assert.Equal("0.5 - 2", new MinMaxFloat(0.5f, 2f).ToString());
        Assert.Equal("1.2 - 3", new MinMaxFloat(1.2f, 3f).ToString());
        Assert.Equal("-1 - 4", new MinMaxInt(-1, 4).ToString());
        // The second number shown is the span 4, not the upper end 7.
        Assert.Equal("3 - 4", new MinRangeInt(3, 4).ToString());
        Assert.Equal("0.25 - 1.5", new MinRangeFloat(0.25f, 1.5f).ToString());
    }
}
