namespace SpiralSquad.Game.Services;

/// <summary>Names the interstitial ad placement; the game shows no ads.</summary>
public class PellumoAdsManager : Behaviour
{
    public string interstitialPlacement = "ad_interstitial_general";

    public void ShowBanner()
    {
    }

    public void ShowInterstitial()
    {
    }
}
