/*
 * Fails a test when two floats, bare or inside a T_i2_f1, differ in even one bit.
 */
using System.Globalization;
using KelFramework;

namespace Tests.Battle;

/// <summary>Single-precision comparison, bit for bit: the server recomputes the same floats.</summary>
internal static class Floats
{
    public static void Same(float expected, float actual)
    {
        // Unlike ==, this tells 0 from -0 (0x80000000) and accepts NaNs with equal bits.
        if (BitConverter.SingleToInt32Bits(expected) != BitConverter.SingleToInt32Bits(actual))
            Assert.Fail(string.Create(CultureInfo.InvariantCulture,
                $"expected {expected:R} (0x{BitConverter.SingleToInt32Bits(expected):X8}), got {actual:R} (0x{BitConverter.SingleToInt32Bits(actual):X8})"));
    }

    public static void Same(T_i2_f1 expected, T_i2_f1 actual)
    {
        // A mismatch in the integers throws here, before the floats are compared.
        Assert.Equal((expected.i1, expected.i2), (actual.i1, actual.i2));
        Same(expected.f1, actual.f1);
    }
}
