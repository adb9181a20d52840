namespace Haunt.Game;

/// <summary>
/// Which store channel and platform this build is for. The channel answers come from the run's
/// <see cref="PublisherSettings"/>; at most one of the four channel queries is true.
/// </summary>
public static class Version
{
    private static PublisherSettings Settings => PublisherSettings.Current;

    public static bool IsVivo() => Settings.channel == StoreChannel.Vivo;

    public static bool IsXiaoMi() => Settings.channel == StoreChannel.XiaoMi;

    public static bool IsOppo() => Settings.channel == StoreChannel.Oppo;

    public static bool IsDouYin() => Settings.channel == StoreChannel.DouYin;

    /// <summary>The advert-free build: rewards come without adverts.</summary>
    public static bool IsNoAd() => Settings.channel == StoreChannel.NoAd;

    public static bool IsTest() => Settings.isTest;

    public static bool IsShowFPS() => Settings.isShowFPS;

    /// <summary>A developer's editor run, not the player's desktop game.</summary>
    public static bool IsEditor() => Settings.platform == BuildPlatform.Editor;

    public static bool IsAndroid() => Settings.platform == BuildPlatform.Android;

    public static bool IsIPhone() => Settings.platform == BuildPlatform.IPhone;
}
