using Starwake.Engine;
using Starwake.Game.Flow;
using Starwake.Game.Session;

namespace Starwake.Game.Tests.Flow;

/// <summary>A ship that records what the screens ask of it and refreshes the HUD like the real one.</summary>
internal sealed class FakeShip : Component, IShip
{
    public int coin { get; set; }
    public float preHP { get; set; } = 10f;
    public float HPmax { get; set; } = 10f;
    public int OnStartCount;

    public void OnStart()
    {
        OnStartCount++;
        Entity.SetActive(true);
        // Mode 0 gives 10 health and any other mode 1. Both health values are set before the HUD
        // calls below.
        HPmax = World.Prefs.GetInt("Mode") == 0 ? 10f : 1f;
        preHP = HPmax;
        GameSession.Of(World).Screens?.SetHealthBarPlayPanel();
        GameSession.Of(World).Screens?.SetScorePlayPanel();
    }

    public void HoiSinh(bool rewarded)
    {
        // A refused reward changes nothing: the game over panel stays and the time scale is left
        // as it was.
        if (!rewarded) return;
        GameSession.Of(World).IsShowVideo = true;
        World.Time.TimeScale = 1f;
        var ui = GameSession.Of(World).Screens!;
        ui.gameOverPanel!.SetActive(false);
        ui.OnContinueGame();
    }
}

/// <summary>A camera shake with the ship's semantics: active while its timer is at or above 0, counted down per frame.</summary>
internal sealed class FakeShake : Component, IShakeHook
{
    /// <summary>
    /// Below 0 means idle. A shake of duration 0 still counts as active until an update takes time
    /// off it.
    /// </summary>
    public float shakeTimer = -1f;
    public float shakeAmount;
    public bool IsShaking => shakeTimer >= 0f;

    public void Shake(float shakePwr, float shakeDur)
    {
        shakeTimer = shakeDur;
        shakeAmount = shakePwr;
    }

    public override void Update()
    {
        // The guard ends the countdown at the first value below 0: 0.01 less a frame of 1/60
        // leaves about -0.007, which then stays.
        if (shakeTimer >= 0f) shakeTimer -= Time.DeltaTime;
    }
}

/// <summary>A spawner that counts its activations (each would schedule its wave routine) and clean-ups.</summary>
internal sealed class FakeSpawner : Component, ISpawner
{
    /// <summary>
    /// Both sides write to the list they are given; sharing one list shows the order of events
    /// across the two spawners.
    /// </summary>
    private readonly List<string> _journal;
    public FakeSpawner(List<string> journal, string side) { _journal = journal; Side = side; }
    public string Side { get; }
    public int level { get; set; }
    public int Activations;
    public int Clears;
    public int Resumes;

    public override void OnEnable()
    {
        Activations++;
        _journal.Add("activate " + Side);
    }

    public override void OnDisable() => _journal.Add("deactivate " + Side);

    public void DestroyAllChildren()
    {
        Clears++;
        _journal.Add("clear " + Side);
        foreach (var c in Entity.Children) c.Destroy();
    }

    public void ResumeAfterRevival() => Resumes++;
}

/// <summary>
/// RewardShow only counts, so no revival follows unless the test calls HoiSinh itself.
/// </summary>
internal sealed class FakeAds : Component, IAdsHook
{
    public int Requests, AdPoints, Rewards;
    /// <summary>
    /// Stays at -1 until the first ad point, then holds the time scale found at the latest one.
    /// </summary>
    public float TimeScaleAtLastAdPoint = -1f;

    public void RequestInterstitial() => Requests++;

    public void ShowAds()
    {
        AdPoints++;
        TimeScaleAtLastAdPoint = World.Time.TimeScale;
    }

    public void RewardShow() => Rewards++;
}

internal sealed class FakeLeaderboard : Component, ILeaderboardHook
{
    public readonly List<int> Sent = new();
    public bool Fail;
    public int Opened, Exits;

    public void SendLeaderboard(int score)
    {
        // Recorded before the throw, so a failed send still shows its score.
        Sent.Add(score);
        if (Fail) throw new InvalidOperationException("offline");
    }

    public void GetLeadboard() => Opened++;
    public void GameExit() => Exits++;
}

internal sealed class FakeBulletPool : IBulletRelease
{
    public readonly List<Entity> Released = new();

    public void Release(Entity bullet)
    {
        Released.Add(bullet);
        // Switched off and not destroyed, so a test can still inspect the bullet.
        bullet.SetActive(false);
    }
}
