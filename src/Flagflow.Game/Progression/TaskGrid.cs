/*
 * Shows one task record as a row and hands its two button presses to the shared task board.
 * UpdateTaskGrid copies the record into the row and keeps no link to it, so it has to run again
 * after the count or the claim mark changes. Both handlers first make this row's record the
 * board's selection, then start the ad or the claim.
 */
using System.Globalization;
using System.Numerics;
using Flagflow.Engine;
using Flagflow.Engine.UI;
using Flagflow.Game.Advertising;
using Flagflow.Game.Platform;

namespace Flagflow.Game.Progression;

/// <summary>The task row of the board: the selected task's text, its progress, and the one control its state allows.</summary>
public sealed class TaskGrid : Component
{
    public static readonly Vector3 CountdownOpenPosition = new(-110f, -240f, 0f);
    public static readonly Vector3 CountdownClaimedPosition = new(0f, -270f, 0f);

    public TaskData taskData = null!;
    public Text taskContentText = null!;
    public Text taskProcessText = null!;
    public SceneObject skipBtn = null!;
    public SceneObject acquireBtn = null!;
    public SceneObject acquiredImg = null!;
    public Text rewardCountText = null!;
    public Transform countdownTrans = null!;
    public SceneObject decorateImg = null!;
    public SceneObject doneImg = null!;

    public void UpdateTaskGrid()
    {
        taskContentText.Content = Localization.Text(Task.Term(taskData.taskType));
        taskProcessText.Content = "(" + taskData.curCount.ToString(CultureInfo.InvariantCulture) + " / "
            + taskData.requestCount.ToString(CultureInfo.InvariantCulture) + ")";
        rewardCountText.Content = "x" + Task.taskRewardCount.ToString(CultureInfo.InvariantCulture);
        // Exactly one of the three controls is left active: 2 of 3 shows skip, 3 of 3 shows
        // acquire, and 3 of 3 with isAcquired set shows the acquired image.
        var complete = taskData.IsComplete;
        var claimed = complete && taskData.isAcquired;
        skipBtn.SetActive(!complete);
        acquireBtn.SetActive(complete && !claimed);
        acquiredImg.SetActive(claimed);
        countdownTrans.LocalPosition = claimed ? CountdownClaimedPosition : CountdownOpenPosition;
        decorateImg.SetActive(!claimed);
        doneImg.SetActive(claimed);
    }

    public void SkipBtnOnclick()
    {
        // The ad call carries only the ad type, so the record to skip has to be selected before
        // it.
        Task.instance!.selectTaskData = taskData;
        ADManager.instance.ShowRewardedAd(ADManager.RewardADType.SkipTask);
    }

    public void AcquireBtnOnclick()
    {
        Task.instance!.selectTaskData = taskData;
        Task.instance.SingleReward();
    }
}
