/*
 * Loads the UI demo scene and checks that it holds at least one of each listed widget and dialog
 * kind, that its dialogs are open, and that building the draw list gives plenty of commands, some
 * of them clipped.
 */
using Brazenwings.Content;
using Brazenwings.Engine.UI;

namespace Brazenwings.Game.Tests.Menu;

[Collection("Engine")]
public class UIDemoSceneTests : MenuTestBase
{
    [Fact]
    public void The_demo_scene_builds_every_widget_kind_and_the_dialogs()
    {
        Object.Destroy(Root.gameObject);
        UIDemoScene.Register();
        SceneManager.LoadScene(UIDemoScene.Name);
        Frames(30);
        // The type's name is the assertion message, so a failure tells which kind is missing.
        foreach (var kind in new[] { typeof(UILabel), typeof(UISprite), typeof(UITexture), typeof(UIButton), typeof(UIToggle), typeof(UISlider),
                     typeof(UIProgressBar), typeof(UIScrollBar), typeof(UIInput), typeof(UIScrollView), typeof(UIGrid), typeof(UICenterOnChild),
                     typeof(UIDragDropItem), typeof(UIDragDropContainer), typeof(UITweener), typeof(UIKeyNavigation), typeof(UILocalize),
                     typeof(UIPanel), typeof(ViewManagerMessageBox), typeof(UIPopup), typeof(MessageBox), typeof(ActivityIndicator) })
            Assert.True(Object.FindObjectOfType(kind) is not null, kind.Name);
        Assert.True(UIPopup.Instance!.isShowed);
        Assert.True(ActivityIndicator.Instance!.isShown);
        Assert.Equal(1, MessageBox.instance!.phase);
        var list = new UIDrawList();
        list.Build();
        Assert.True(list.commands.Count > 300);
        Assert.Contains(list.commands, c => c.clip.width > 0f);
        Assert.DoesNotContain(Logged, l => l.type == LogType.Exception);
        var first = GameObject.Find("Row00")!.GetComponent<UIWidget>()!;
        var view = Object.FindObjectOfType<UIScrollView>()!;
        // The corner is given in world space, so it goes through the inverse of the scroll view's
        // root matrix to be comparable with the panel's local clip bounds. The first row must
        // start at the clip's upper edge, to one decimal place.
        var top = UILayout.RootMatrix(view.transform).Inverse().Apply(first.worldCorners[1]).y;
        Assert.Equal(view.panel.localClipBounds.w, top, 1);
    }
}
