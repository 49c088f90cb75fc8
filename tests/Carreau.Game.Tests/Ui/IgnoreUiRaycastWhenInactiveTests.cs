/*
 * Builds a parent and child in a small scene, switches each on or off, and asks the child's filter
 * whether a touch counts.
 */
using Carreau.Engine;
using Carreau.Game.Testing;
using Carreau.Game.Tests.Menu;
using Carreau.Game.Ui;

namespace Carreau.Game.Tests.Ui;

public sealed class IgnoreUiRaycastWhenInactiveTests
{
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]
    public void AnElementBlocksTouchesOnlyWhileItsObjectIsActiveInTheScene(bool parentActive, bool selfActive, bool valid)
    {
        IgnoreUiRaycastWhenInactive? filter = null;
        using var game = new GameHarness("filter test", register: host => host.Scenes.Register("filter test", scene =>
        {
            var parent = scene.Create("Panel");
            var element = scene.Create("Element", parent);
            element.AddComponent<UiButton>();
            filter = element.AddComponent<IgnoreUiRaycastWhenInactive>();
        }));
        // The filter was captured while the scene was built, so both objects exist here. The
        // child's own flag stays true in the case where the parent is off, which must still refuse
        // the touch.
        filter!.GameObject.SetActive(selfActive);
        filter.GameObject.Transform.Parent!.GameObject.SetActive(parentActive);
        Assert.Equal(valid, filter.IsRaycastLocationValid(new System.Numerics.Vector2(10, 10), null));
    }
}
