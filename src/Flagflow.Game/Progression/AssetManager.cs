using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.Tweening;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Core;
using Flagflow.Game.Frontend;

namespace Flagflow.Game.Progression;

/// <summary>
/// What the player sees of the coin balance in the hub: the counter, the add-coins window it opens, and the
/// shower of coins that flies onto the counter with every payout. Lives on the add-coins overlay, one per hub.
/// </summary>
public sealed class AssetManager : Component
{
    public const int AddMoneyReward = 500;
    public const int FlyCoinCount = 8;
    /// <summary>Where the coins burst from, above the canvas centre.</summary>
    public const float BurstHeight = 200f;

    public static ref AssetManager? instance => ref PlayerState.Current.assetManager;

    public SceneObject addMoneyWindow = null!;
    public Text mainMoneyText = null!;
    public SceneObject moneyImgTemplate = null!;
    public Transform moneyFlyPoint = null!;
    /// <summary>The hub's canvas ("MainCanvas") the coins fly over, handed in by the scene setup.</summary>
    public Transform coinCanvas = null!;
    /// <summary>
    /// The coin counter's own drawing layer. Enabling it lifts the counter above whatever panel is open, so a
    /// panel that pays coins (sign-in, tasks, this window) shows them landing; disabling it puts it back.
    /// </summary>
    public SortingOverride mainMoneyCanvas = null!;
    /// <summary>The overlay's own image: the dimming backdrop.</summary>
    public Image backdrop = null!;

    /// <summary>A fresh ring radius at every read, so the burst never looks the same twice.</summary>
    public float radius => Runtime.Random.Range(150f, 200f);

    private sealed class FlyCall { public bool isUpdate; }

    private sealed class FlyCoin
    {
        public SceneObject moneyImg = null!;
        public float flyTime = 1f;
    }

    protected override void OnCreate() => instance = this;

    protected override void OnStart()
    {
        UpdateMoney();
        Object.SetActive(false);
    }

    public void UpdateMoney() => mainMoneyText.Content = Config.IntegerFormat(DataManager.moneyCount);

    /// <summary>Seconds the counter takes to count down to a balance that was spent from.</summary>
    public const float CountDownTime = 0.6f;

    /// <summary>Counts the counter down from <paramref name="from"/> to the balance, so a purchase is seen paid.</summary>
    public void CountDown(int from)
    {
        int to = DataManager.moneyCount;
        Runtime.TweenValue(from, to, CountDownTime, v => mainMoneyText.Content = Config.IntegerFormat((int)MathF.Round(v)), mainMoneyText.Object)
            .SetEase(Ease.OutQuad).SetUnscaled().OnComplete(UpdateMoney);
    }

    public void MainMoneyBtnOnclick()
    {
        if (Main.curUIPanel != Main.UIPanel.Main) return;
        AudioManager.instance.PlayClickSound();
        Object.SetActive(true);
        mainMoneyCanvas.Enabled = true;
        Main.curUIPanel = Main.UIPanel.SignIn;
        backdrop.Enabled = true;
        addMoneyWindow.Transform.TweenScale(Main.PanelScale(WindowHeight(addMoneyWindow)), 0.2f).SetEase(Ease.OutQuad);
        backdrop.TweenAlpha(0.5f, 0.2f).SetEase(Ease.Linear);
    }

    private static float WindowHeight(SceneObject window) => window.GetComponent<Graphic>()?.Height ?? 0f;

    public void MainMoneyCloseBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        HideAddMoneyImg();
    }

    public void ConfirmBtnOnclick()
    {
        AudioManager.instance.PlayClickSound();
        ADManager.instance.ShowRewardedAd(ADManager.RewardADType.Money);
    }

    public void AddMoney()
    {
        AudioManager.instance.PlayRewardSound();
        // The coins and the coin task's progress: one write (the credit makes it one by itself; this says so).
        using (DataManager.BeginAction()) MoneyFly(AddMoneyReward);
        HideAddMoneyImg();
    }

    public void HideAddMoneyImg()
    {
        addMoneyWindow.Transform.TweenScale(0f, 0.1f).SetEase(Ease.InQuad).SetUnscaled();
        // The backdrop's fade on game time is the one that finishes the close; an ad's payout runs after time
        // is let go again, so it always gets there.
        backdrop.TweenAlpha(0f, 0.1f).SetEase(Ease.Linear).OnComplete(() =>
        {
            backdrop.Enabled = false;
            mainMoneyCanvas.Enabled = false;
            Main.curUIPanel = Main.UIPanel.Main;
            Object.SetActive(false);
        });
    }

    /// <summary>
    /// Credits the coins at once (so leaving the hub mid-flight loses nothing), then bursts eight coins onto a
    /// ring and flies them to the counter; the first to land refreshes the counter's text.
    /// </summary>
    public void MoneyFly(int count)
    {
        DataManager.UpdateAndSaveMoneyData(count);
        var call = new FlyCall();
        for (int i = 0; i < FlyCoinCount; i++)
        {
            // 3.14 rather than pi, in single precision: the ring is what the player knows, keep it exact.
            float angle = i * 45 * 3.14f / 180f;
            float r1 = radius;
            float r2 = radius;
            float d = Runtime.Random.Range(0.3f, 0.6f);
            var coin = new FlyCoin { moneyImg = SceneObject.Instantiate(moneyImgTemplate, coinCanvas) };
            var img = coin.moneyImg;
            img.SetActive(true);
            img.Transform.LocalPosition = new Vector3(0f, BurstHeight, 0f);
            var ring = new Vector3(r1 * MathF.Cos(angle), BurstHeight + r2 * MathF.Sin(angle), 0f);
            img.Transform.TweenLocalPosition(ring, d).SetEase(Ease.OutQuad).SetUnscaled().OnComplete(() =>
            {
                img.Transform.TweenPosition(moneyFlyPoint.Position, coin.flyTime).SetUnscaled();
                img.Transform.TweenScale(1f, coin.flyTime).SetUnscaled().OnComplete(() =>
                {
                    if (!call.isUpdate)
                    {
                        UpdateMoney();
                        call.isUpdate = true;
                    }
                    SceneObject.Destroy(img);
                });
            });
        }
    }
}
