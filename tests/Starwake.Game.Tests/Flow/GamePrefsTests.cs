/*
 * Pins down how GamePrefs maps its properties to keys in a PrefStore and how it decides when to
 * write. Each test builds a fresh in-memory store, acts through GamePrefs and then looks at the
 * raw store, so a renamed key that would lose players' saved data fails here. The rules covered
 * are the one-time volume default and best scores that only grow, separately for each mode.
 */
using Starwake.Engine.Storage;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Flow;

public sealed class GamePrefsTests
{
    [Fact]
    public void Missing_keys_read_their_defaults()
    {
        var prefs = new GamePrefs(PrefStore.InMemory());
        Assert.Equal(0, prefs.Mode);
        Assert.Equal(0, prefs.Move);
        Assert.Equal(0f, prefs.Audio);
        Assert.Equal(0, prefs.IsSetAudio);
        Assert.Equal(0, prefs.ScoreClassic);
        Assert.Equal(0, prefs.ScoreFreeStyle);
        // Here the caller supplies the default: with no stored timer, the 7 passed in comes back.
        Assert.Equal(7, prefs.GetXTimer(7));
    }

    [Fact]
    public void Values_are_stored_under_the_exact_keys_with_their_types()
    {
        var store = PrefStore.InMemory();
        var prefs = new GamePrefs(store);
        prefs.Mode = 1;
        prefs.Move = 1;
        prefs.Audio = 0.25f;
        prefs.IsSetAudio = 1;
        prefs.ScoreClassic = 12;
        prefs.ScoreFreeStyle = 34;
        prefs.SetXTimer(3);

        Assert.Equal(1, store.GetInt("Mode"));
        Assert.Equal(1, store.GetInt("Move"));
        Assert.Equal(0.25f, store.GetFloat("Audio"));
        Assert.Equal(1, store.GetInt("IsSetAudio"));
        Assert.Equal(12, store.GetInt("ScoreClassic"));
        Assert.Equal(34, store.GetInt("ScoreFreeStyle"));
        // A default of -1 shows that the 3 was really stored.
        Assert.Equal(3, store.GetInt("xtimer", -1));
        // Keys are case-sensitive, so a value under another spelling would not be found again.
        Assert.False(store.HasKey("mode"));
        Assert.False(store.HasKey("XTimer"));
    }

    [Fact]
    public void First_run_default_writes_full_volume_once()
    {
        var store = PrefStore.InMemory();
        var prefs = new GamePrefs(store);

        Assert.True(prefs.ApplyFirstRunAudioDefault());
        Assert.Equal(1f, store.GetFloat("Audio"));
        Assert.Equal(1, store.GetInt("IsSetAudio"));

        // The player turns the volume down; the next start keeps it.
        store.SetFloat("Audio", 0f);
        // The decision rests on IsSetAudio and not on the volume, since a volume of 0 may be the
        // player's own choice.
        Assert.False(prefs.ApplyFirstRunAudioDefault());
        Assert.Equal(0f, store.GetFloat("Audio"));
    }

    [Theory]
    // mode, stored best (null: missing), coins, expected stored value, written
    [InlineData(0, null, 0, null, false)]   // zero on a fresh device writes nothing
    [InlineData(0, 50, 50, 50, false)]      // a tie writes nothing
    [InlineData(0, 50, 49, 50, false)]
    [InlineData(0, 50, 51, 51, true)]
    [InlineData(0, null, 1, 1, true)]
    [InlineData(1, 10, 11, 11, true)]
    [InlineData(1, 10, 10, 10, false)]
    public void Best_score_update_follows_the_mode_and_only_grows(int mode, int? best, int coins, int? expected, bool written)
    {
        var store = PrefStore.InMemory();
        store.SetInt("Mode", mode);
        var key = mode == 0 ? "ScoreClassic" : "ScoreFreeStyle";
        var other = mode == 0 ? "ScoreFreeStyle" : "ScoreClassic";
        // A null best leaves the key absent, which is not the same as storing 0.
        if (best is int b) store.SetInt(key, b);

        // With mode 0 and a best of 50, 51 coins store 51 and return true, while 50 coins return
        // false and leave 50.
        Assert.Equal(written, new GamePrefs(store).UpdateBestScore(coins));

        // A missing score also reads as 0, so only HasKey can show that 0 coins on a fresh device
        // wrote nothing.
        Assert.Equal(expected.HasValue, store.HasKey(key));
        if (expected is int e) Assert.Equal(e, store.GetInt(key));
        // The other mode's best must stay untouched.
        Assert.False(store.HasKey(other));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(-1)]
    [InlineData(99)]
    public void Best_score_is_never_stored_for_an_unknown_mode(int mode)
    {
        var store = PrefStore.InMemory();
        store.SetInt("Mode", mode);
        // With no best stored, 1000 coins would be a record in either known mode, so only the mode
        // can cause the refusal.
        Assert.False(new GamePrefs(store).UpdateBestScore(1000));
        Assert.False(store.HasKey("ScoreClassic"));
        Assert.False(store.HasKey("ScoreFreeStyle"));
    }
}
