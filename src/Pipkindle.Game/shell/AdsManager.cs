using Pipkindle.Game.Shell;

namespace Corvanta
{
    /// <summary>
    /// The advert calls, each behind the remote switch's gate: a call reaches the host only while
    /// adverts are on for this run. On the desktop the host only records them.
    /// </summary>
    public static class AdsManager
    {
        public static void InitBanner() { if (MainMenu.IsShowBanner) HostCalls.Call("AddBannerAds"); }
        public static void CloseBanner() { if (MainMenu.IsShowBanner) HostCalls.Call("DestoryAds"); }
        public static void InitIntl() { if (MainMenu.IsShowInter) HostCalls.Call("InitIntAds"); }
        public static void SHowIntl() { if (MainMenu.IsShowInter) HostCalls.Call("ShowInt"); }
    }
}
