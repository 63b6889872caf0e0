
namespace Flagflow.Game.Platform;

/// <summary>A banner placed by the SDK; once loaded it stays on screen until destroyed.</summary>
public interface IBannerView
{
    void LoadAd(AdRequest request);
    void Destroy();
    event Action<string>? OnAdFailedToLoad;
}
