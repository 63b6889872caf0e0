using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game.Scenes;

/// <summary>The waiting image every ad button carries: a small clock on its corner while no ad is ready.</summary>
public static class AdButtons
{
    public static SceneObject AddWaitImg(SceneObject button)
    {
        var img = button.GetComponent<Image>()!;
        var badge = UiKit.Box(button.Transform, "ADWaitImg", img.Width * 0.5f - 18f, img.Height * 0.5f - 18f, 64, 64, UiKit.Ink, ImageShape.Circle);
        badge.PointerTarget = false;
        badge.Object.AddComponent<Outline>().Color = Color.White;
        UiKit.Icon(badge.Transform, "Clock", 0, 0, 44, "wait");
        badge.Object.SetActive(false);
        return badge.Object;
    }
}
