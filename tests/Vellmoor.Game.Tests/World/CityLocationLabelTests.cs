/*
 * Checks how a place in the city gets its district name: LookedAtGround turns a camera's position
 * and direction into a ground point, BlockAt finds the block at or near a point, and DistrictName
 * names that block. The city comes from the shipped layout and is held in a static field, so it is
 * built once although xUnit makes a new instance for each case.
 */
using System.Numerics;
using Vellmoor.Game.World.City;

namespace Vellmoor.Game.Tests.World;

public sealed class CityLocationLabelTests
{
    private static readonly CityData Data = CityDataBuilder.Build(CityLayout.Load(CityScene.DefaultLayoutPath));

    [Fact]
    public void EveryBlock_IsNamedByTheDistrictUnderIt()
    {
        foreach (var block in Data.Blocks)
        {
            var centre = block.Lot.Centre;
            // Centre is a two-dimensional point, so its Y is the world's Z.
            var found = CityLocationLabel.BlockAt(Data.Blocks, new Vector3(centre.X, 0f, centre.Y));
            Assert.NotNull(found);
            Assert.False(string.IsNullOrEmpty(CityLocationLabel.DistrictName(found!)));
        }
    }

    [Fact]
    public void AStreetBetweenBlocks_TakesTheNearestBlock_ButOpenWaterTakesNone()
    {
        var block = Data.Blocks[0];
        // 3 m west of the block's outer edge, so the answer must come from nearness and not
        // containment.
        var beside = new Vector3(block.Outer.MinX - 3f, 0f, block.Outer.Centre.Y);
        Assert.NotNull(CityLocationLabel.BlockAt(Data.Blocks, beside));
        Assert.Null(CityLocationLabel.BlockAt(Data.Blocks, new Vector3(5000f, 0f, 5000f)));
    }

    /// <summary>
    /// In the second row the view falls at 45 degrees from a height of 50, so it meets the ground
    /// 50 m ahead. In the third it rises, so the camera's own X and Z come back.
    /// </summary>
    [Theory]
    [InlineData(0f, 100f, 0f, 0f, -1f, 0f, 0f, 0f)]
    [InlineData(0f, 50f, 0f, 0f, -0.7071f, 0.7071f, 0f, 50f)]
    [InlineData(5f, 20f, 5f, 0f, 0.2f, 1f, 5f, 5f)]
    public void LookedAtGround_IsWhereTheViewMeetsTheGround_OrTheCameraWhenLookingUp(
        float px, float py, float pz, float fx, float fy, float fz, float expectedX, float expectedZ)
    {
        var point = CityLocationLabel.LookedAtGround(new Vector3(px, py, pz), Vector3.Normalize(new Vector3(fx, fy, fz)));
        Assert.Equal(expectedX, point.X, 1);
        Assert.Equal(expectedZ, point.Z, 1);
    }
}
