/*
 * Builds the boot screen entirely in code. The lasting components are created first, then a canvas
 * with the backdrop, logo and progress bar, and last a separate Loading object that is handed the
 * slider, the percent text and the logo.
 */
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Scenes;

/// <summary>The first scene of a run: the lasting components, the logo and the loading bar.</summary>
public static class BootScene
{
    public const string Name = "Boot";

    public static void Build(Runtime rt)
    {
        PersistentSetup.Create(rt);
        var canvas = UiKit.Canvas(rt, "BootCanvas");
        var bg = UiKit.Box(canvas.Transform, "Background", 0, 0, 6000, 1920, Color.FromHex("#FFE9D2"), ImageShape.Rect);
        bg.GradientBottom = Color.FromHex("#FFB59A");
        bg.PointerTarget = false;

        // The mark and the title are children of this disc, so their offsets count from its centre
        // and they move with it.
        var logo = UiKit.Box(canvas.Transform, "Logo", 0, 220, 560, 560, UiKit.Paper, ImageShape.Circle);
        var mark = UiKit.Box(logo.Transform, "Mark", 0, 10, 320, 320, UiKit.Accent, ImageShape.Sprite);
        mark.Sprite = "flag";
        // Under the disc rather than on it: the word is wider than the disc's lower chord.
        UiKit.Label(logo.Transform, "Title", 0, -370, 760, 130, 104, UiKit.Ink, content: "Flagflow");

        var sliderGo = UiKit.Node(canvas.Transform, "LoadingSlider", 0, -420);
        var slider = sliderGo.AddComponent<Slider>();
        slider.Width = 720; slider.Height = 44; slider.Color = new Color(1f, 1f, 1f, 0.6f); slider.FillColor = UiKit.Accent;
        var percent = UiKit.Label(canvas.Transform, "LoadingText", 0, -500, 600, 80, 48, UiKit.Ink, content: "0%");
        UiKit.Label(canvas.Transform, "LoadingLabel", 0, -340, 600, 80, 44, UiKit.Muted, term: "Loading");

        // The references are assigned only after the component has been added, so code that runs
        // while it is being added cannot use them yet.
        var loading = new SceneObject(rt, "Loading").AddComponent<Loading>();
        loading.loadingSlider = slider;
        loading.loadingProcessText = percent;
        loading.logo = logo;
    }
}
