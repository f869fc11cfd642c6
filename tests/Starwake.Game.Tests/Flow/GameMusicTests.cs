/*
 * Follows the music from the menu into a freestyle run and through a pause, reading a recording
 * audio backend to see which clip plays, how loudly, and how often playback was started.
 */
using Starwake.Engine.Audio;
using Starwake.Game.Flow;

namespace Starwake.Game.Tests.Flow;

public class GameMusicTests
{
    [Fact]
    public void The_menu_plays_the_classic_loop_softly_and_a_run_plays_its_modes_loop()
    {
        var audio = new NullAudioBackend();
        var rig = new FlowRig(audio: audio); // seam "audio": a backend that records
        var music = rig.World.Find("Music")!.GetComponent<GameMusic>()!;
        rig.Host.Step();
        rig.Host.Step();

        // Single also proves that no second track sounds at the same time.
        var menu = Assert.Single(audio.Playing);
        Assert.Equal(("music_classic", true, GameMusic.MenuVolume), (menu.ClipId, menu.Loop, menu.Volume));

        rig.StartRunDirectly(GameMode.Freestyle);
        rig.Host.Step();
        var run = Assert.Single(audio.Playing);
        Assert.Equal(("music_freestyle", true), (run.ClipId, run.Loop));
        Assert.Equal("music_freestyle", music.Track);

        // The count is taken once the run's track is playing, so any later Play call would be a
        // restart.
        int plays = audio.Calls.Count(c => c.Kind == AudioCallKind.Play);
        rig.Ui.OnPauseGame();
        rig.Host.StepFrames(5);
        rig.Ui.OnResumeGame();
        rig.Host.StepFrames(5);
        Assert.Equal(plays, audio.Calls.Count(c => c.Kind == AudioCallKind.Play)); // pausing never restarts the track
    }
}
