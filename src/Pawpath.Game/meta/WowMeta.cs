/*
 * Times tile removals in OnEvent, which runs on each OnTilesDestroyedEvent while the component is
 * enabled, and calls playWow once a series has lasted long enough. playWow draws a random variant
 * from the tier at wowIndex, then raises the index for the next praise. A long pause puts the
 * index back to the first tier.
 */
using Pawpath.Engine;
using Quillmar;

/// <summary>Praises quick series of removals with ever bigger words while the series lasts.</summary>
public partial class WowMeta : Component, EventListener<OnTilesDestroyedEvent>
{
    public const float MAX_DELAY_BETWEEN_STREAK = 5f;
    public const float STREAK_DURATION_TO_WOW = 6f;
    public const int STREAK_COUNT_TO_WOW = 4;

    public static WowMeta? instance;

    public List<WowLevel> listWowLevel = new();
    public float lastTimeDestroyedTiles;
    /// <summary>
    /// Game time of the first counted removal or of the last praise; 0 means no series is being
    /// timed.
    /// </summary>
    public float timeStartingStreak;
    public int wowIndex;
    public int streakCount;

    protected override void Awake() => instance = this;

    protected override void OnEnable() => EventRegister.StartEventListener<OnTilesDestroyedEvent>(this);

    protected override void OnDisable() => EventRegister.StopEventListener<OnTilesDestroyedEvent>(this);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    private static readonly bool resetRegistered = ProcessState.OnReset(resetForTests);

    internal static void resetForTests() => instance = null;

    public void OnEvent(OnTilesDestroyedEvent destroyed)
    {
        var t = Time.GameTime;
        if (t - lastTimeDestroyedTiles < MAX_DELAY_BETWEEN_STREAK)
        {
            streakCount += 1;
            if (timeStartingStreak == 0) timeStartingStreak = t;
            var streakTime = t - timeStartingStreak;
            // Removals at 10, 12, 13, 14 and 15.5 s: the one at 10 only resets, the one at 12
            // starts the timing, and the one at 15.5 is the fourth counted after 3.5 s, so it
            // praises. Slower series need more than 6 s.
            if (streakTime > STREAK_DURATION_TO_WOW || (streakCount >= STREAK_COUNT_TO_WOW && streakTime > STREAK_DURATION_TO_WOW / 2))
            {
                playWow();
                timeStartingStreak = t;
                streakCount = 0;
            }
        }
        else
        {
            timeStartingStreak = 0;
            wowIndex = 0;
            streakCount = 0;
        }
        lastTimeDestroyedTiles = t;
    }

    public void playWow()
    {
        if (listWowLevel.Count == 0) return;
        var builder = CollectionX.sampleOne(listWowLevel[Math.Clamp(wowIndex, 0, listWowLevel.Count - 1)].listWowBuilder);
        if (builder?.fxPooler is { } pooler)
        {
            // Tiles may have been added after us: keep the praise on top of the board.
            GameObject.SetAsLastSibling();
            var fx = pooler.pullObject();
            if (!fx.ActiveSelf) fx.SetActive(true);
        }
        if (SoundManager.instance is { } manager) manager.playClip(builder?.sound, 1f);
        // Stays on the last tier once reached: with four tiers the index runs 0, 1, 2, 3, 3.
        wowIndex = Math.Min(wowIndex + 1, listWowLevel.Count - 1);
    }
}
