/*
 * Checks each angle comparison at its whole-degree limit and just beside it, where strict and
 * or-equal forms differ.
 */
using Vantrel.Entities;
using static Vantrel.Entities.AngleCondition;

namespace Vantrel.Game.Tests.Entities;

public sealed class AngleConditionTests
{
    /// <summary>
    /// For the undefined value 9, the pair 46 true and 45 false leaves only greater-than: or-equal
    /// would accept 45, and both less-than forms would reject 46.
    /// </summary>
    [Theory]
    [InlineData(Compare.GreaterThan, 45, 45f, false)]
    [InlineData(Compare.GreaterThan, 45, 45.01f, true)]
    [InlineData(Compare.GreaterOrEqual, 45, 45f, true)]
    [InlineData(Compare.GreaterOrEqual, 45, 44.99f, false)]
    [InlineData(Compare.LessThan, 45, 45f, false)]
    [InlineData(Compare.LessThan, 45, 44.9f, true)]
    [InlineData(Compare.LessOrEqual, 45, 45f, true)]
    [InlineData(Compare.LessOrEqual, 45, 45.01f, false)]
    [InlineData((Compare)9, 45, 46f, true)]   // an unknown comparison behaves as greater-than
    [InlineData((Compare)9, 45, 45f, false)]
    public void IsValidAngle_compares_as_its_type_says(Compare type, int angle, float measured, bool expected) =>
        Assert.Equal(expected, new AngleCondition { type = type, angle = angle }.IsValidAngle(measured));
}
