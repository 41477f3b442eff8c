namespace Game.Core;

/// <summary>Balance constants, fixed at build time. Durations are seconds.</summary>
public static class Config
{
    /// <summary>Offline-rate seconds offered by the level-up reward below level 3 (540 from level 3 on).</summary>
    public const int upLvAwardTime = 2700;

    /// <summary>Belt speed of every unlocked line while the virus acceleration runs.</summary>
    public const float virusAccelerate_SpeedScale = 5.0f;
    public const int virusAccelerate_time = 60;

    /// <summary>Items per minute of every material machine while the productivity bonus runs.</summary>
    public const float productivityAccelerate_speedScale = 620.0f;
    public const int productivityAccelerate_time = 60;
    /// <summary>Sale price factor while the productivity bonus runs.</summary>
    public const float productivityAccelerate_priceScale = 3.0f;

    /// <summary>Sale multiplier of one gift item.</summary>
    public const int mysteriousGift_priceScale = 6;
    public const int mysteriousGift_time = 60;

    /// <summary>Items per minute of every material machine during super acceleration.</summary>
    public const float superAccelerate_productScale = 800.0f;
    /// <summary>Belt speed of every unlocked line during super acceleration.</summary>
    public const float superAccelerate_speedScale = 7.0f;
    /// <summary>Duration of a super acceleration won from a random event.</summary>
    public const int superAccelerate_time = 20;
    public const float superAccelerate_priceScale = 4.0f;

    /// <summary>Offline-rate seconds granted by the mysterious statue.</summary>
    public const int mysteriousStatue_awardTime = 1100;

    /// <summary>Sale price factor while the ads bonus runs.</summary>
    public const int bottomAds_priceScale = 2;

    /// <summary>Shortest absence that counts as offline time.</summary>
    public const int offlineEarnSecond = 120;

    /// <summary>Seconds of play after which a waiting rate-the-game prompt opens.</summary>
    public const int startEvaluateTime = 120;

    /// <summary>The game's store page, opened by the rate-the-game panel.</summary>
    public const string URL_evaluate = "https://beltworks.example.org/rate";
}
