/*
 * Checks that the layout cursor counts from the top of its area and moves down past each control;
 * Column samples it during the GUI pass and the test reads the samples afterwards.
 */
namespace Carreau.Engine.Tests.Gui;

public class GuiLayoutCursorTests
{
    private sealed class Column : Behaviour
    {
        public float Before = -1, After = -1;

        public override void OnGUI()
        {
            GuiLayout.BeginArea(new Rect(50, 60, 200, 400));
            Before = GuiLayout.CursorY;
            GuiLayout.Button("One", GuiLayout.Height(30));
            GuiLayout.Box("Two", GuiLayout.Height(20));
            After = GuiLayout.CursorY;
            GuiLayout.EndArea();
        }
    }

    [Fact]
    public void TheCursorTellsHowFarDownTheAreaTheLaidOutControlsReach()
    {
        Column? ui = null;
        using var t = new TestHost(s => ui = s.Create("ui").AddComponent<Column>());
        t.Host.RunFrame();
        Assert.Equal(0f, ui!.Before);
        // Spacing follows the last control too, so two controls add it twice.
        Assert.Equal(30 + 20 + 2 * GuiLayout.Spacing, ui.After);
        Assert.True(GuiLayout.Spacing > 0);
    }
}
