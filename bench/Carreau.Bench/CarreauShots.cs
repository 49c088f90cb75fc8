using System.Globalization;
using System.Numerics;
using Carreau.Game.Balls;
using Carreau.Game.Match;
using Carreau.Game.Testing;
using Carreau.Game.Throws;

namespace Carreau.Bench;

/// <summary>
/// The shot's outcome against a resting ball: the computer at level 0 shoots a player ball lying 6 to 9 m out just in
/// front of the jack, and each shot is judged as the match judges it (a carreau, a palet or neither).
/// </summary>
public static class CarreauShots
{
    /// <summary>What the level-0 shots came to, in % of the shots.</summary>
    public sealed record Rates(int Shots, double Hits, double Carreaux, double Palets, double ThrowerOut);

    public static Rates Measure(BallPhysics physics, int shots, int seed, TextWriter? list = null)
    {
        var heads = ShotsCommand.Heads(shots, seed, nearest: 60f, farthest: 90f);
        using var lab = new ThrowLab(physics, seed: seed);
        int hits = 0, carreaux = 0, palets = 0, outs = 0;
        foreach (var h in heads)
        {
            var o = lab.ComputerThrow(h.Jack, [h.Target], level: 0);
            var kind = ShotRecognition.Recognise(o.Out ? null : o.Rest, [(h.Target, ThrowLab.InPlay(o.PlayerRests[0]) ? o.PlayerRests[0] : null)], o.JackRest);
            hits += o.FirstTouch == BallNames.Player + 1 ? 1 : 0;
            carreaux += kind == ShotKind.Carreau ? 1 : 0;
            palets += kind == ShotKind.Palet ? 1 : 0;
            outs += o.Out ? 1 : 0;
            list?.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  jack ({h.Jack.X,5:0.0}, {h.Jack.Z,4:0.0}) gap {h.Gap:0.0}: {kind,-8} thrower {Vector2.Distance(new(o.Rest.X, o.Rest.Z), new(h.Target.X, h.Target.Z)) / ShotRecognition.Diameter,5:0.00} d from the place, target moved {Vector3.Distance(o.PlayerRests[0], h.Target) / ShotRecognition.Diameter,5:0.0} d"));
        }
        double Share(int n) => 100.0 * n / heads.Length;
        return new Rates(heads.Length, Share(hits), Share(carreaux), Share(palets), Share(outs));
    }
}
