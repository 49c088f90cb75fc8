using Carreau.Engine;
using Carreau.Engine.Graphics;

namespace Carreau.Game.Content.Screens;

/// <summary>Registers the match's skin "mySkin" and both sides' countdown dials by resource path; each is made when first loaded.</summary>
public sealed class ScreensModule : IGameModule
{
    public void Register(EngineHost host)
    {
        host.Resources.Register(GameSkin.ResourcePath, GameSkin.Make);
        foreach (bool opponent in new[] { false, true })
        {
            for (int k = 1; k <= CountdownDials.Frames; k++)
            {
                int frame = k;
                host.Resources.Register(CountdownDials.Path(opponent, k), () => CountdownDials.FrameTexture(opponent, frame));
            }
        }
    }
}
