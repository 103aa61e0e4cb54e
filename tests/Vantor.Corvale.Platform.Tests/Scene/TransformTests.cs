/*
 * Checks the rotation and space conventions of `Transform` and `Rotations` with hand-computed
 * values. Angles are in degrees, a turn is applied z first, then x, then y, and a child's world
 * placement comes from its parent's scale, rotation and position in that order.
 */
using System.Numerics;
using Vantor.Corvale.Platform.Scene;
using Vantor.Corvale.Platform.Tests.Support;

namespace Vantor.Corvale.Platform.Tests.Scene;

public sealed class TransformTests : EngineTest
{
    /// <summary>
    /// At x = 90 the y and z turns share an axis, so the angles read back may differ from those
    /// set; the test therefore compares rotations.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(0, 90, 0)]
    [InlineData(350, 10, 200)]
    [InlineData(90, 30, 0)]
    public void Euler_angles_round_trip_through_the_rotation(float x, float y, float z)
    {
        var t = new SceneObject("T").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);

        var back = Rotations.FromEuler(t.LocalEulerAngles);

        // A quaternion and its negation are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(back, t.LocalRotation)) > 0.9999f, "round trip of " + new Vector3(x, y, z) + " gave " + t.LocalEulerAngles);
    }

    [Fact]
    public void Euler_angles_turn_z_first_then_x_then_y()
    {
        var q = Rotations.FromEuler(new Vector3(90, 90, 0));
        // `Concatenate` applies its first argument first, so this is x before y.
        var manual = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));

        Assert.True(MathF.Abs(Quaternion.Dot(q, manual)) > 0.9999f);
        VectorAssert.Near(new Vector3(0, 0, -1), Rotations.Rotate(Rotations.FromEuler(new Vector3(0, 90, 0)), Vector3.UnitX));
    }

    [Fact]
    public void World_space_conversions_follow_the_parent_chain()
    {
        var parent = new SceneObject("P");
        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("C", parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // Local (1, 0, 0) is doubled to (2, 0, 0), turned to (0, 2, 0), then shifted by 5. Below,
        // a direction skips the scale and a vector keeps it.
        VectorAssert.Near(new Vector3(5, 2, 0), child.WorldPosition);
        VectorAssert.Near(new Vector3(0, 1, 0), child.LocalToWorldDirection(Vector3.UnitX));
        VectorAssert.Near(new Vector3(0, 2, 0), child.LocalToWorldVector(Vector3.UnitX));
        VectorAssert.Near(Vector3.UnitX, child.WorldToLocalDirection(new Vector3(0, 1, 0)));
        VectorAssert.Near(new Vector3(1, 0, 0), parent.Transform.WorldToLocalPoint(child.WorldPosition));

        child.WorldPosition = new Vector3(5, 4, 0);
        // Backwards: (5, 4, 0) less the parent's position is (0, 4, 0), turned back (4, 0, 0),
        // halved (2, 0, 0).
        VectorAssert.Near(new Vector3(2, 0, 0), child.LocalPosition);
        child.WorldRotation = Quaternion.Identity;
        // Cancelling the parent's 90 takes -90, which is reported as 270.
        VectorAssert.Near(new Vector3(0, 0, 270), child.LocalEulerAngles);
    }

    [Fact]
    public void FromTo_turns_one_direction_into_another_including_opposites()
    {
        VectorAssert.Near(Vector3.UnitY, Rotations.Rotate(Rotations.FromTo(Vector3.UnitX, Vector3.UnitY * 3), Vector3.UnitX));
        // Opposite directions leave the turning axis open, so only the turned vector is checked,
        // not the quaternion.
        VectorAssert.Near(-Vector3.UnitX, Rotations.Rotate(Rotations.FromTo(Vector3.UnitX, -Vector3.UnitX), Vector3.UnitX));
        // A zero vector has no direction to turn from, and the result is no turn.
        Assert.Equal(Quaternion.Identity, Rotations.FromTo(Vector3.Zero, Vector3.UnitX));
    }

}
