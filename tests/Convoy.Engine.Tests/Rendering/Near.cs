/*
 * Asserts that two vectors lie within a distance, or two rotations within an angle in degrees, and
 * reports rotations as Euler angles on failure.
 */
using System.Numerics;

namespace Convoy.Engine.Tests.Rendering;

internal static class Near
{
    public static void Equal(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void Equal(Quaternion expected, Quaternion actual, float degrees = 0.1f) =>
        Assert.True(Quat.Angle(expected, actual) <= degrees, $"expected {Quat.ToEuler(expected)}, got {Quat.ToEuler(actual)}");
}
