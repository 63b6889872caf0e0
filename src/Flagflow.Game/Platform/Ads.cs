using Flagflow.Game.Core;
using Flagflow.Game.HouseAds;

namespace Flagflow.Game.Platform;

/// <summary>Where the game reaches the ads SDK of this run and the ad settings it was started with.</summary>
public static class Ads
{
    public static IAdsSdk? Sdk { get => PlayerState.Current.adsSdk; set => PlayerState.Current.adsSdk = value; }
    public static AdsConfig? Config { get => PlayerState.Current.adsConfig; set => PlayerState.Current.adsConfig = value; }
}
