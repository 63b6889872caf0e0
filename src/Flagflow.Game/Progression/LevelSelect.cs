using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Progression;

/// <summary>
/// The level map of the hub: one button per level along a road, opened on the player's progress. Levels open
/// strictly in order; the map is painted once per visit from <see cref="DataManager.unlockLevelNum"/>.
/// </summary>
public sealed class LevelSelect : Component
{
    /// <summary>Scroll range of the content's y: the map's top end and its bottom end.</summary>
    public const float SCROLL_MIN_Y = -5400f;
    public const float SCROLL_MAX_Y = -1920f;
    /// <summary>How far the map opens further up for each unlocked level.</summary>
    public const float SCROLL_PER_LEVEL = 160f;

    public Transform levelSelectContentTrans = null!;
    public List<Button> levelBtnList = new();
    /// <summary>Faces: [0] locked, [1] current, [2] passed.</summary>
    public UISprite[] levelBtnSprites = Array.Empty<UISprite>();
    /// <summary>[0]..[7] the eight road pieces, [8] the connector; unlocked road.</summary>
    public UISprite[] roadUnlockSprites = Array.Empty<UISprite>();
    /// <summary>The same pieces for the locked road.</summary>
    public UISprite[] roadLockSprites = Array.Empty<UISprite>();
    public List<Image> roadImgList = new();
    /// <summary>Connector j goes with road piece 8 j + 7.</summary>
    public List<Image> roadImgList_ = new();
    public TweenRef levelBtnTweener;

    protected override void OnStart()
    {
        var y = Math.Clamp(-1200f - SCROLL_PER_LEVEL * DataManager.unlockLevelNum, SCROLL_MIN_Y, SCROLL_MAX_Y);
        levelSelectContentTrans.LocalPosition = new Vector3(Config.SCREEN_WIDE_ADAPT * 0.5f, y, 0f);
        UpdateLevelBtn();
        UpdateRoadImg();
    }

    public void UpdateLevelBtn()
    {
        levelBtnTweener.Kill();
        var unlock = DataManager.unlockLevelNum;
        for (int i = 0; i < levelBtnList.Count; i++)
        {
            var btn = levelBtnList[i];
            var level = i + 1;
            var label = btn.GetComponentInChildren<Text>(includeInactive: true) ?? throw new InvalidOperationException($"Level button {level} has no label.");
            var outline = btn.GetComponentInChildren<Outline>(includeInactive: true) ?? throw new InvalidOperationException($"Level button {level} has no outline.");
            var face = btn.GetComponent<Image>() ?? throw new InvalidOperationException($"Level button {level} has no face image.");
            label.Content = level.ToString(CultureInfo.InvariantCulture);
            btn.Transform.LocalScale = Vector3.One;
            if (btn.GetComponent<DefaultFocus>() is { } first) first.Enabled = level == Math.Min(unlock, levelBtnList.Count);
            if (level < unlock)
            {
                levelBtnSprites[2].ApplyTo(face);
                outline.Enabled = false;
            }
            else if (level == unlock)
            {
                levelBtnSprites[1].ApplyTo(face);
                outline.Enabled = true;
                levelBtnTweener = btn.Transform.TweenScale(new Vector3(1.05f, 1.1f, 1f), 0.5f).SetYoyoForever().SetUnscaled();
            }
            else
            {
                levelBtnSprites[0].ApplyTo(face);
                outline.Enabled = false;
            }
        }
    }

    public void UpdateRoadImg()
    {
        var unlock = DataManager.unlockLevelNum;
        for (int i = 0; i < roadImgList.Count; i++)
            (i <= unlock ? roadUnlockSprites : roadLockSprites)[i % 8].ApplyTo(roadImgList[i]);
        for (int j = 0; j < roadImgList_.Count; j++)
            (8 * j + 7 <= unlock ? roadUnlockSprites : roadLockSprites)[8].ApplyTo(roadImgList_[j]);
    }

    /// <summary>Bound to the map's scrolling: keeps the content centred across and inside the map's two ends.</summary>
    public void DragLevelScrollView()
    {
        var y = Math.Clamp(levelSelectContentTrans.LocalPosition.Y, SCROLL_MIN_Y, SCROLL_MAX_Y);
        levelSelectContentTrans.LocalPosition = new Vector3(Config.SCREEN_WIDE_ADAPT * 0.5f, y, 0f);
    }

    public void LevelBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        var selected = Runtime.Events.Selected;
        Config.curLevelNum = levelBtnList.FindIndex(b => b.Object == selected) + 1;
        var scene = "Level" + Config.curLevelNum.ToString(CultureInfo.InvariantCulture);
        var exists = Runtime.Scenes.Exists(scene);
        if (exists && DataManager.unlockLevelNum >= Config.curLevelNum)
        {
            // The board rides along on the toast layer, which outlives the hub, to go on counting in the level.
            if (Task.instance is { IsDestroyed: false } board)
            {
                var tip = Tip.instance ?? throw new InvalidOperationException("There is no toast layer to carry the task board.");
                board.Transform.SetParent(tip.Transform);
            }
            SceneLoader.instance.LoadScene(scene);
        }
        else if (exists)
        {
            Tip.ShowUnlockLevelTip();
        }
        else
        {
            Tip.ShowComingSoonTip();
        }
    }
}
