/*
 * Feeds raw positions, pressure and axes to a pointer device and checks that what comes out is
 * finite. Positions go through Feed, which remembers the last position of a slot and raises
 * OnSample; axes are set on a property and read back already bounded.
 */
using System.Numerics;
using Salvage.Platform;

namespace Salvage.Tests.Input;

/// <summary>What a back end may report (off-window, huge, infinite, not a number) and what the game is handed.</summary>
public class PointerDeviceTests
{
    /// <summary>
    /// Taken from the device, so the expected rows follow its limit.
    /// </summary>
    private const float Max = PointerDevice.MaxCoordinate;

    public static TheoryData<float, float, float, float> Positions => new()
    {
        // reported x, y -> fed x, y (the slot was last at 100, 200)
        { 300, -50, 300, -50 },
        { float.NaN, 500, 100, 500 },
        { float.NaN, float.NaN, 100, 200 },
        { float.PositiveInfinity, float.NegativeInfinity, Max, -Max },
        { float.MaxValue, -3e30f, Max, -Max },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void A_sample_anywhere_reaches_the_game_finite_with_a_finite_delta(float x, float y, float fedX, float fedY)
    {
        var device = new PointerDevice();
        var samples = new List<PointerSample>();
        // This sample is fed before subscribing: it gives the slot its last position, (100, 200),
        // and stays out of the list.
        device.Feed(0, true, new Vector2(100, 200));
        device.OnSample += (_, sample) => samples.Add(sample);

        device.Feed(0, false, new Vector2(x, y), pressure: float.PositiveInfinity);

        var fed = Assert.Single(samples);
        Assert.False(fed.Pressed);
        Assert.Equal(new Vector2(fedX, fedY), fed.Position);
        // The delta is measured between fed positions, not reported ones: a missing x is fed as
        // 100, so its delta is 0.
        Assert.Equal(new Vector2(fedX - 100, fedY - 200), fed.Delta);
        Assert.Equal(0f, fed.Pressure);
    }

    [Fact]
    public void The_first_sample_of_a_slot_that_is_not_a_number_lands_at_the_origin()
    {
        var device = new PointerDevice();
        // Slot 3 has no earlier position to fall back on, so the missing x becomes 0 while y keeps
        // its 40.
        device.Feed(3, true, new Vector2(float.NaN, 40));
        Assert.Equal(new PointerSample(true, new Vector2(0, 40), Vector2.Zero), device.GetSlot(3));
    }

    /// <summary>
    /// Readings longer than one are scaled to length one: (3, 4) has length 5 and gives (0.6, 0.8).
    /// An infinite axis outweighs a finite one, and two infinite axes give the diagonal. Unlike
    /// positions, one axis that is not a number zeroes both.
    /// </summary>
    public static TheoryData<float, float, float, float> Axes => new()
    {
        // given x, y -> steering x, y
        { 0.3f, 0.4f, 0.3f, 0.4f },
        { 3, 4, 0.6f, 0.8f },
        { float.PositiveInfinity, 0, 1, 0 },
        { float.PositiveInfinity, float.NegativeInfinity, 0.70710677f, -0.70710677f },
        { float.NegativeInfinity, 5e37f, -1, 0 },
        { float.MaxValue, float.MaxValue, 0.70710677f, 0.70710677f },
        { 3e30f, -4e30f, 0.6f, -0.8f },
        { float.NaN, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Axes))]
    public void Steering_is_finite_and_at_most_one_long_for_any_reading(float x, float y, float steerX, float steerY)
    {
        var device = new PointerDevice { JoystickAxes = new Vector2(x, y) };
        Assert.Equal(steerX, device.JoystickAxes.X, 5);
        Assert.Equal(steerY, device.JoystickAxes.Y, 5);
    }
}
