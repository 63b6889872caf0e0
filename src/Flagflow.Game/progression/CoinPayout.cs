using Flagflow.Engine;
using Flagflow.Engine.UI;

namespace Flagflow.Game;

/// <summary>
/// Pays coins into the wallet and lifts the hub's coin counter above an open panel while they arrive.
/// </summary>
internal static class CoinPayout
{
    public const int LiftedOrder = 400;

    public static void Fly(int count)
    {
        DataManager.UpdateAndSaveMoneyData(count);
        if (SceneObject.Find("MainMoneyText")?.GetComponent<Text>() is { } label) label.Content = Config.IntegerFormat(DataManager.moneyCount);
    }

    public static void Lift(bool lifted)
    {
        if (SceneObject.Find("MainMoney") is not { } counter) return;
        var over = counter.GetComponent<SortingOverride>();
        if (lifted) (over ?? counter.AddComponent<SortingOverride>()).Order = LiftedOrder;
        else if (over is not null) SceneObject.Destroy(over);
    }
}
