using Carreau.Engine;
using Carreau.Engine.Rendering;
using Carreau.Game.Balls;
using Carreau.Game.Scenes;

namespace Carreau.Game.Replays;

/// <summary>How a recorded body looks: the jack, a steel ball of one of the six types, or the computer's blued steel.</summary>
public enum ReplayLook : byte
{
    Jack = 0,
    Steel0 = 1,
    Outside = 7,
}

/// <summary>The looks of recorded bodies: read from a live object, and the mesh and material that show one.</summary>
public static class ReplayLooks
{
    public static bool IsValid(byte look) => look <= (byte)ReplayLook.Outside;

    /// <summary>The look of a ball or jack of the match, from its material; a steel ball of type 0 when it has none known.</summary>
    public static ReplayLook Of(GameObject obj)
    {
        string material = obj.GetComponent<MeshRenderer>()?.Material?.Name ?? "";
        if (material == BallTemplates.JackMaterialName)
            return ReplayLook.Jack;
        if (material == BallTemplates.OutsideMaterialName)
            return ReplayLook.Outside;
        for (int type = 0; type < BallTypes.Count; type++)
            if (material == BallTemplates.SteelMaterialName(type))
                return (ReplayLook)((int)ReplayLook.Steel0 + type);
        return ReplayLook.Steel0;
    }

    public static float Radius(ReplayLook look) => look == ReplayLook.Jack ? BallPhysics.JackRadius : BallPhysics.BallRadius;

    public static Mesh MeshOf(ReplayLook look) =>
        look == ReplayLook.Jack ? Mesh.Sphere(BallPhysics.JackRadius, 16, 24) : Mesh.Sphere(BallPhysics.BallRadius);

    public static Material MaterialOf(ReplayLook look) => look switch
    {
        ReplayLook.Jack => BallTemplates.JackMaterial(),
        ReplayLook.Outside => BallTemplates.OutsideMaterial(),
        _ => BallTemplates.SteelMaterial((int)look - (int)ReplayLook.Steel0),
    };
}
