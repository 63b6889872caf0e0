using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Animation;
using Flagflow.Engine.Audio;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;
using Flagflow.Game.Levels;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Scenes;

/// <summary>
/// The components that live for the whole run (configuration, player data, toasts, the scene loader with its
/// transition, audio, ads). The boot scene creates them once per run.
/// </summary>
public static class PersistentSetup
{
    public static void Create(Runtime rt)
    {
        new SceneObject(rt, "Config").AddComponent<Config>();
        new SceneObject(rt, "DataManager").AddComponent<DataManager>().isClearData = false;
        CreateTip(rt);
        CreateSceneLoader(rt);
        CreateAudio(rt);
        new SceneObject(rt, "ADManager").AddComponent<ADManager>().isTestMode = Ads.Config?.isTestMode ?? false;
        new SceneObject(rt, "AdMobManager").AddComponent<AdMobManager>();
        CreateFocusHighlight(rt);
    }

    private static void CreateFocusHighlight(Runtime rt)
    {
        var canvas = UiKit.Canvas(rt, "FocusCanvas", order: FocusHighlight.CanvasOrder);
        SceneObject.KeepAcrossScenes(canvas);
        var highlight = canvas.AddComponent<FocusHighlight>();
        var ring = UiKit.Box(canvas.Transform, "FocusRing", 0, 0, 100, 100, new Color(1f, 0.79f, 0.24f, 0.12f), ImageShape.Rounded);
        ring.PointerTarget = false;
        var outline = ring.Object.AddComponent<Outline>();
        outline.Color = UiKit.Gold;
        outline.Width = 9f;
        ring.Object.SetActive(false);
        highlight.ring = ring;
        highlight.outline = outline;
    }

    private static void CreateTip(Runtime rt)
    {
        var go = new SceneObject(rt, "Tip");
        var tip = go.AddComponent<Tip>();
        var template = new SceneObject(rt, "TipTemplate", go.Transform);
        // Toasts float over every panel of their canvas, under only the scene transition.
        template.AddComponent<SortingOverride>().Order = 500;
        // The backing is on the root too, before the text, so it draws underneath it.
        var back = template.AddComponent<Image>();
        back.Width = 860; back.Height = 120; back.Shape = ImageShape.Rounded; back.CornerRadius = 60f;
        back.Color = new Color(0.1f, 0.12f, 0.18f, 0.85f); back.PointerTarget = false;
        var text = template.AddComponent<Text>();
        text.Width = 820; text.Height = 120; text.FontSize = 50; text.Color = Color.White; text.Bold = true;
        // A toast never shrinks its words: the pill grows to them, wider up to most of the screen, then taller.
        text.MinFontSize = text.FontSize;
        var grow = template.AddComponent<GrowToText>();
        grow.PadX = 44; grow.PadY = 22; grow.MaxTextWidth = 860; grow.MinTextWidth = 200; grow.MinTextHeight = 76;
        template.SetActive(false);
        tip.tipTemplate = template;
    }

    private static void CreateSceneLoader(Runtime rt)
    {
        var go = new SceneObject(rt, "SceneLoader");
        var loader = go.AddComponent<SceneLoader>();
        var canvas = UiKit.Canvas(rt, "TransitionCanvas", order: 1000);
        canvas.Transform.SetParent(go.Transform, false);
        var curtain = UiKit.Box(canvas.Transform, "Curtain", 0, 2400, 6000, 2400, UiKit.Shade, ImageShape.Rect);
        curtain.GradientBottom = Color.FromHex("#3B4B6B");
        var badge = UiKit.Box(curtain.Transform, "Badge", 0, 0, 220, 220, UiKit.Accent, ImageShape.Circle);
        badge.Sprite = null;
        var animator = canvas.AddComponent<Animator>();
        // Covers from the top, uncovers downwards: the curtain passes over the screen like a blind.
        const float cover = 0.45f, uncover = 0.45f;
        animator.AddState(new AnimatorState("Idle", 0f, _ => curtain.Transform.LocalPosition.Y = 2400f), isDefault: true);
        animator.AddState(new AnimatorState("Cover", cover, t => curtain.Transform.LocalPosition.Y = 2400f * (1f - Smooth(t))));
        animator.AddState(new AnimatorState("Uncover", uncover, t => curtain.Transform.LocalPosition.Y = -2400f * Smooth(t)));
        animator.AddTrigger("Start", "Cover");
        animator.AddTrigger("End", "Uncover");
        loader.currentTransition = canvas.AddComponent<Transition>();
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static void CreateAudio(Runtime rt)
    {
        var go = new SceneObject(rt, "AudioManager");
        var audio = go.AddComponent<AudioManager>();
        var content = GameContent.Of(rt);
        audio.BGMSource = go.AddComponent<AudioSource>();
        audio.BGMSource.Loop = true;
        audio.mainBGM = content.Clip("main_bgm", 102f);
        audio.gameBGMTracks = [content.Clip("game_bgm", 125f), content.Clip("game_bgm_2", 127f), content.Clip("game_bgm_3", 126f)];
        audio.gameBGM = audio.gameBGMTracks[0];
        var group = new SceneObject(rt, "SoundSources", go.Transform);
        audio.soundSourceParent = group;
        AudioSource Effect(string name, float volume)
        {
            var s = new SceneObject(rt, name, group.Transform).AddComponent<AudioSource>();
            s.Clip = content.Clip(name, 0.3f);
            s.Volume = volume;
            return s;
        }
        // Every effect is mastered to the same loudness; they sit a little under full level so clicks stay soft.
        audio.clickSource = Effect("click", 0.45f);
        audio.switchSource = Effect("switch", 0.45f);
        audio.rewardSource = Effect("reward", 0.6f);
        audio.victorySource = Effect("victory", 0.6f);
        audio.failureSource = Effect("failure", 0.6f);
        audio.dragSource = Effect("drag", 0.4f);
        audio.letSource = Effect("let", 0.4f);
        audio.emissionSound = content.Clip("emission", 0.5f);
        audio.flagSound = content.Clip("flag", 0.5f);
    }
}
