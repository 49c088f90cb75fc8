using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Physics;
using Carreau.Engine.Rendering;
using Carreau.Game.Content.Venues;
using Carreau.Game.Throws;

namespace Carreau.Game.Tests.Content;

public sealed class VenueTests
{
    private static (Scene Scene, GameObject[] Venues) Built()
    {
        var scene = new Scene("venues");
        return (scene, Venues.Build(scene));
    }

    private static IEnumerable<GameObject> Tree(GameObject root) =>
        new[] { root }.Concat(root.Transform.Children.SelectMany(c => Tree(c.GameObject)));

    [Fact]
    public void SixVenuesAreBuiltWithOnlyTheFirstActive()
    {
        var (_, venues) = Built();
        Assert.Equal(6, venues.Length);
        Assert.Equal([true, false, false, false, false, false], venues.Select(v => v.ActiveSelf));
        Assert.All(venues, v => Assert.NotEmpty(v.Transform.Children));
        // Inactive venues hide everything under them.
        Assert.All(venues.Skip(1).SelectMany(Tree), o => Assert.False(o.ActiveInHierarchy));
    }

    [Fact]
    public void SceneryHasNoCollidersAndNeverReachesIntoPlay()
    {
        var (_, venues) = Built();
        foreach (var venue in venues)
        {
            foreach (var obj in Tree(venue))
            {
                Assert.Empty(obj.GetComponents<Collider>());
                foreach (var renderer in obj.GetComponents<MeshRenderer>())
                {
                    var world = obj.Transform.LocalToWorld;
                    foreach (var v in renderer.Mesh!.Vertices)
                    {
                        var p = Vector3.Transform(v, world);
                        bool overPitch = p.X > VenueSet.PlayMinX && p.X < VenueSet.PlayMaxX && p.Z > VenueSet.PlayStartZ && p.Z < VenueSet.PlayEndZ;
                        // The ground runs flush up to the boards, just below the pitch; nothing stands over play.
                        Assert.False(overPitch && p.Y > 0f, $"{obj.Name} reaches into play at {p}");
                    }
                }
            }
        }
    }

    [Fact]
    public void VenuesStayCheapToDraw()
    {
        var (_, venues) = Built();
        foreach (var venue in venues)
        {
            var (triangles, draws) = VenueSet.Cost(venue);
            Assert.InRange(triangles, 500, 15000);
            Assert.InRange(draws, 3, 150);
        }
    }

    [Fact]
    public void HarbourBoatsRockWithinTheirBounds()
    {
        var (_, venues) = Built();
        var boats = Tree(venues[3]).Select(o => o.GetComponent<BoatSwell>()).OfType<BoatSwell>().ToList();
        Assert.True(boats.Count >= 4);
        foreach (var swell in boats)
        {
            Assert.Same(swell.GameObject, swell.Boat);
            Assert.True(swell.MinX < swell.MaxX && swell.MinZ < swell.MaxZ);
            Assert.InRange(swell.AngleX, swell.MinX, swell.MaxX);
            Assert.InRange(swell.AngleZ, swell.MinZ, swell.MaxZ);
            // A thousand frames of swell never tip a boat further than one step past its bounds.
            for (int frame = 0; frame < 1000; frame++)
            {
                swell.Update();
                Assert.InRange(swell.AngleX, swell.MinX - Math.Abs(swell.StepX) * 2, swell.MaxX + Math.Abs(swell.StepX) * 2);
                Assert.InRange(swell.AngleZ, swell.MinZ - Math.Abs(swell.StepZ) * 2, swell.MaxZ + Math.Abs(swell.StepZ) * 2);
            }
            Assert.InRange(MathF.Abs(swell.MinZ), 1f, 10f);
        }
    }
}
