using Carreau.Engine;

namespace Carreau.Game.Throws;

/// <summary>Rocks an object about x and z like a swell (boats in the harbour). Steps are per frame.</summary>
public sealed class BoatSwell : Behaviour
{
    public GameObject? Boat;
    public float MinX, MaxX, MinZ, MaxZ;
    public float StepX, StepZ;
    public float AngleX, AngleZ;
    public float BaseX, BaseZ;

    public override void Update()
    {
        AngleX += StepX;
        if (AngleX < MinX || AngleX > MaxX)
            StepX = -StepX;
        AngleZ += StepZ;
        if (AngleZ < MinZ || AngleZ > MaxZ)
            StepZ = -StepZ;
        if (Boat is not null)
            Boat.Transform.Rotation = EngineMath.FromEuler(BaseX + AngleX, 0, BaseZ + AngleZ);
    }
}
