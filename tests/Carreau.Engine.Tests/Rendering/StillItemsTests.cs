using System.Numerics;
using Carreau.Engine.Rendering;

namespace Carreau.Engine.Tests.Rendering;

public sealed class StillItemsTests
{
    private static readonly Mesh Ball = Mesh.Sphere(0.4f);
    private static readonly Mesh Ground = Mesh.Plane(10, 10);

    private static RenderItem At(Material material, float z, Mesh? mesh = null) =>
        new(mesh ?? Ball, material, Matrix4x4.CreateTranslation(0, 0.4f, z), true);

    [Fact]
    public void AMeshWhereItWas_IsStillFromItsSecondFrame_AndOneThatMoves_IsNot()
    {
        var steel = new Material("steel");
        var gravel = new Material("gravel");
        var still = new StillItems();
        still.Next([At(gravel, 0, Ground), At(steel, 5)]);
        Assert.False(still.IsStill(At(gravel, 0, Ground)));

        still.Next([At(gravel, 0, Ground), At(steel, 5.1f)]);
        Assert.True(still.IsStill(At(gravel, 0, Ground)));
        Assert.False(still.IsStill(At(steel, 5.1f)));
    }

    [Fact]
    public void TheGeneration_HoldsWhileTheSameMeshesStandStill_AndChangesWhenOneStopsOrStarts()
    {
        var steel = new Material("steel");
        var gravel = new Material("gravel");
        var still = new StillItems();
        still.Next([At(gravel, 0, Ground), At(steel, 5)]);
        still.Next([At(gravel, 0, Ground), At(steel, 6)]);
        int rolling = still.Generation;
        // The ball rolls on: the still ones stay the ground alone.
        still.Next([At(gravel, 0, Ground), At(steel, 7)]);
        still.Next([At(gravel, 0, Ground), At(steel, 8)]);
        Assert.Equal(rolling, still.Generation);
        // It stops: having just rolled, it counts among the still ones once it has rested a while, and from then on.
        int shownAgain = 0;
        do
        {
            still.Next([At(gravel, 0, Ground), At(steel, 8)]);
            shownAgain++;
        }
        while (still.Generation == rolling && shownAgain < 100);
        Assert.Equal(StillItems.RestlessFrames - 1, shownAgain);
        Assert.True(still.IsStill(At(steel, 8)));
        Assert.NotEqual(rolling, still.Generation);
        int resting = still.Generation;
        still.Next([At(gravel, 0, Ground), At(steel, 8)]);
        Assert.Equal(resting, still.Generation);
        // Its colour changes where it lies: it is not still that frame.
        steel.Color = new Vector4(0.5f, 0.5f, 0.5f, 1);
        still.Next([At(gravel, 0, Ground), At(steel, 8)]);
        Assert.False(still.IsStill(At(steel, 8)));
        Assert.NotEqual(resting, still.Generation);
    }

    [Fact]
    public void ABallSettlingByAHairAFrame_IsStill_ButTheKeptViewIsDrawnAgainBeforeItHasCreptAMillimetre()
    {
        var steel = new Material("steel");
        var still = new StillItems();
        float z = 5.001f;
        still.Next([At(steel, z)]);
        int redrawn = 0, generation = still.Generation, stillFrames = 0;
        for (int i = 0; i < 100; i++)
        {
            z += 0.0001f;
            still.Next([At(steel, z)]);
            if (still.IsStill(At(steel, z)))
                stillFrames++;
            if (still.Generation != generation)
                redrawn++;
            generation = still.Generation;
        }
        Assert.InRange(stillFrames, 90, 99);
        // A hundredth of a unit crept: the kept view took the ball's place again at least once each half millimetre.
        Assert.InRange(redrawn, 2, 10);
    }

    /// <summary>
    /// A ball rolling under 50 physics steps a second drawn at 60 frames stands where it was one frame in six; a
    /// boat rocking by less than a pose step a frame moves one frame in four. Neither is ever counted still, so the
    /// picture kept of the still meshes is not drawn again at each such pause.
    /// </summary>
    [Theory]
    [InlineData(6, 5)]
    [InlineData(4, 1)]
    public void AMeshThatMovesOnMostFramesOrEveryFewFrames_IsNeverStill_AndTheStillPictureHolds(int period, int movingFrames)
    {
        var steel = new Material("steel");
        var gravel = new Material("gravel");
        var still = new StillItems();
        float z = 0;
        int generation = 0;
        for (int frame = 0; frame < 240; frame++)
        {
            if (frame % period < movingFrames)
                z += 0.01f;
            still.Next([At(gravel, 0, Ground), At(steel, z)]);
            // From its second move on, it is known to be under way.
            if (frame <= 2 * period)
            {
                generation = still.Generation;
                continue;
            }
            Assert.False(still.IsStill(At(steel, z)), $"frame {frame}");
        }
        Assert.True(still.IsStill(At(gravel, 0, Ground)));
        Assert.Equal(generation, still.Generation);
    }

    [Fact]
    public void ATranslucentMesh_IsNeverStill()
    {
        var arrow = new Material("arrow") { Color = new Vector4(1, 1, 1, 0.4f) };
        var still = new StillItems();
        for (int i = 0; i < 3; i++)
            still.Next([At(arrow, 2)]);
        Assert.False(still.IsStill(At(arrow, 2)));
    }
}
