/*
 * Checks the values of a Curve and how a Bone adds them to its template's pose.
 */
namespace Qel.Engine.Tests;

public class BoneTests : EngineFixture
{
    /// <summary>
    /// At 2 seconds a quarter of the way from 10 to 74 has passed, so linear gives 10 + 16 = 26. Of
    /// two keys at second 5 the later one counts.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0, 10)]
    [InlineData(Ease.Linear, 2, 26)]
    [InlineData(Ease.Smooth, 2, 20)]
    [InlineData(Ease.Settle, 2, 38)]
    [InlineData(Ease.Linear, 5, -1)]
    [InlineData(Ease.Linear, 9, -1)]
    public void A_curve_eases_between_its_keys_and_rests_outside_them(Ease ease, float seconds, float value) =>
        Assert.Equal(value, new Curve(ease, new(1, 10), new(5, 74), new(5, -1)).At(seconds));

    [Fact]
    public void A_bone_repeats_its_curve_around_the_pose_of_the_template()
    {
        var arm = Read<ObjectTemplate>("a.template", """
            { "transform": { "angleDegrees": 10 },
              "components": [{ "type": "Bone", "turn": ["linear", [0, 0], [1, 40]], "leadSeconds": 0.25 }] }
            """).Instantiate();
        Assert.Equal(20, arm.Transform.AngleDegrees, 0.01f);

        Game.Step(6, frameSeconds: 0.25);
        // The curve adds 20 to the template's 10, so it stands at half its second: the lead of
        // 0.25 and five frames of 0.25 make 1.5, which wraps to 0.5. One of the six steps
        // therefore adds no time.
        Assert.Equal(30, arm.Transform.AngleDegrees, 0.01f);
    }
}
