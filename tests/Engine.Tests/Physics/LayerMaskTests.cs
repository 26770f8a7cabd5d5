/*
 * Checks how LayerMask turns layer names into indices and bit masks and back. The names come from
 * TestLayers, which defines Ground as 3, PlayerOnly as 4, Player as 5 and Enemy as 6 before any
 * test runs.
 */
using Engine.Physics;

namespace Engine.Tests.Physics;

public class LayerMaskTests
{
    [Theory]
    [InlineData(new[] { "Default" }, 1 << 0)]
    [InlineData(new[] { "Ground", "PlayerOnly" }, (1 << 3) | (1 << 4))]
    [InlineData(new[] { "Player", "Enemy" }, (1 << 5) | (1 << 6))]
    [InlineData(new[] { "Nothing" }, 0)]
    [InlineData(new[] { "Ground", "Nothing" }, 1 << 3)]
    [InlineData(new string[0], 0)]
    public void GetMaskCombinesKnownLayersAndIgnoresUnknownNames(string[] names, int expected)
    {
        // Each known name sets the bit of its index, so Ground and PlayerOnly give 8 + 16 = 24.
        Assert.Equal(expected, LayerMask.GetMask(names));
    }

    [Fact]
    public void NamesMapToIndicesBothWays()
    {
        Assert.Equal(-1, LayerMask.NameToLayer("Nothing"));
        Assert.Equal(3, LayerMask.NameToLayer("Ground"));
        Assert.Equal("Enemy", LayerMask.LayerToName(6));
        Assert.Equal("", LayerMask.LayerToName(31));
        // Ground already names layer 3, so a second index for it is refused.
        Assert.Throws<ArgumentException>(() => LayerMask.DefineLayer(20, "Ground"));

        LayerMask.DefineLayer(20, "Water");
        Assert.Equal(1 << 20, LayerMask.GetMask("Water"));
    }

    [Fact]
    public void MaskComparesWithPlainIntegers()
    {
        LayerMask empty = default;
        Assert.True(empty == LayerMask.GetMask("Nothing"));
        LayerMask ground = LayerMask.GetMask("Ground");
        Assert.True(ground.Contains(3));
        Assert.False(ground.Contains(4));
    }
}
