
/*
 * Picks the screen edge for a banner made by IAdsSdk.CreateBannerView.
 */
namespace Flagflow.Game.Platform;

public enum AdPosition { Bottom, Top }
