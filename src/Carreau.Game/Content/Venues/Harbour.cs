using System.Numerics;
using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Throws;

namespace Carreau.Game.Content.Venues;

/// <summary>The harbour: a stone quay round the pitch, a row of coloured fronts along the left, and fishing boats rocking on the water beyond the end.</summary>
public static class Harbour
{
    private const float QuayEdgeZ = 134f, WaterY = -0.9f;

    public static void Build(GameObject root)
    {
        var parts = new VenueParts(3);
        VenueSet.Surround(parts.Ground(VenueTextures.QuayMaterial()), -0.05f, 6f, endZ: QuayEdgeZ);
        parts.Sea(WaterY, QuayEdgeZ - 1f);
        // The quay's face down to the water, and its mooring posts.
        parts.Palette.Quad(new Vector3(-400, -0.05f, QuayEdgeZ), new Vector3(400, -0.05f, QuayEdgeZ), new Vector3(400, WaterY - 0.5f, QuayEdgeZ), new Vector3(-400, WaterY - 0.5f, QuayEdgeZ), VenuePalette.DarkStone, -Vector3.UnitZ);
        for (int i = 0; i < 12; i++)
            parts.Palette.Cylinder(MeshBuilder.Pose(new Vector3(-66f + i * 12f, 0, QuayEdgeZ - 1.2f)), 0.4f, 0.35f, 0.9f, 6, VenuePalette.Iron);
        VillageFronts.Side(parts, -29f, -10f, 132f, seed: 12, taller: 1f);
        VillageFronts.Row(parts, 210f, -120f, -20f, seed: 7, taller: 6f);
        for (int i = 0; i < 4; i++)
            VenueProps.Lamp(parts, new Vector3(24f, 0, 20f + i * 30f), 5f);
        // The lighthouse at the end of the breakwater.
        parts.Palette.Box(MeshBuilder.Pose(new Vector3(80f, WaterY, 240f)), new Vector3(160f, 2.4f, 8f), VenuePalette.Stone);
        parts.Palette.Cylinder(MeshBuilder.Pose(new Vector3(150f, 0.8f, 240f)), 3.2f, 2.4f, 22f, 10, VenuePalette.White);
        parts.Palette.Cylinder(MeshBuilder.Pose(new Vector3(150f, 14f, 240f)), 2.9f, 2.7f, 4f, 10, VenuePalette.Red);
        parts.Glow.Cylinder(MeshBuilder.Pose(new Vector3(150f, 22.8f, 240f)), 1.8f, 1.8f, 2f, 8, VenuePalette.Lamp);
        parts.Palette.Cylinder(MeshBuilder.Pose(new Vector3(150f, 24.8f, 240f)), 2.4f, 0f, 2f, 8, VenuePalette.Red);
        parts.AddTo(root);
        Boats(root, parts.Light);
    }

    /// <summary>Each boat is its own object, rocked by a swell of its own pace.</summary>
    private static void Boats(GameObject root, BakedLight light)
    {
        (float X, float Z, float Length, float Heading, UvRect Hull, UvRect Band)[] boats =
        [
            (-46f, 149f, 13f, 80f, VenuePalette.Blue, VenuePalette.White), (-24f, 153f, 12f, 100f, VenuePalette.White, VenuePalette.Red),
            (-4f, 148f, 14f, 84f, VenuePalette.Turquoise, VenuePalette.Ochre), (17f, 154f, 12f, 96f, VenuePalette.Ochre, VenuePalette.Blue),
            (38f, 149f, 13f, 78f, VenuePalette.Red, VenuePalette.White), (60f, 155f, 12f, 104f, VenuePalette.White, VenuePalette.Turquoise),
            (-64f, 172f, 16f, 20f, VenuePalette.Blue, VenuePalette.Ochre), (6f, 178f, 15f, -15f, VenuePalette.White, VenuePalette.Blue),
        ];
        // Painted hulls stand out brighter than the quay in the low light.
        var material = VenueTextures.PaletteMaterial();
        material.Color = new Vector4(1.35f, 1.3f, 1.25f, 1f);
        for (int i = 0; i < boats.Length; i++)
        {
            var (x, z, length, heading, hull, band) = boats[i];
            var boat = VenueParts.Child(root, $"{root.Name}-boat{i}");
            boat.Transform.Position = new Vector3(x, WaterY, z);
            VenueParts.AddShaded(boat, VenueProps.Boat(light, length, heading, hull, band), material, light);
            // A gentle roll of a few degrees each way, each boat at its own pace and phase.
            float roll = 2.5f + i % 3, pitch = 1.2f + i % 2 * 0.6f;
            boat.AddComponent(new BoatSwell
            {
                Boat = boat,
                MinX = -pitch,
                MaxX = pitch,
                MinZ = -roll,
                MaxZ = roll,
                StepX = 0.025f + 0.006f * (i % 4),
                StepZ = 0.05f + 0.01f * (i % 3),
                AngleX = pitch * ((i % 5) / 2.5f - 1f),
                AngleZ = roll * ((i % 3) - 1f) * 0.8f,
            });
        }
    }
}
