/*
 * Compares vectors by straight-line distance, which must stay below 0.0001, not component by
 * component.
 */
using System.Numerics;

namespace Vantor.Corvale.TestSupport;

public static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
}
