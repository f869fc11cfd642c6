using Raylib_cs;
using Starwake.Engine;
using Starwake.Engine.Rendering;
using Starwake.Game.Content;
using Starwake.Game.Flow;
using Starwake.Game.Replays;
using Starwake.Game.Session;
using Color = Starwake.Engine.Color;

namespace Starwake.Desktop.Window;

// Watching a recording (--replay FILE): the run plays from its recorded input once the game scene is up, with a
// progress bar, pause (Space), 1×/2×/4× speed (1, 2, 4), skip ahead 10 s (Right) and Esc to leave.
public sealed partial class GameScreen
{
    /// <summary>Ticks one press of the skip key plays at once (10 s of the run).</summary>
    public const int SkipTicks = 600;

    private readonly RunRecording? _replay;
    private readonly Platform.DesktopDevice _device;
    private ReplayPlayer? _player;
    private int _sceneFrames;
    private int _speed = 1;
    private bool _paused;
    private bool _endLogged;

    /// <summary>The replay being watched, once it has started.</summary>
    public ReplayPlayer? Replay => _player;

    public void StepWorld(int ticks, float tickSeconds)
    {
        if (_replay == null)
        {
            for (int i = 0; i < ticks && !SuspendWorld; i++) World.Step(tickSeconds);
            return;
        }
        if (_player == null)
        {
            for (int i = 0; i < ticks; i++) World.Step(tickSeconds);
            // As the verifier: the game scene with its screens, two frames settled, then the recording takes over.
            bool ready = World.Scenes.ActiveScene.BuildIndex == SceneIndex.Game && GameSession.Of(World).Screens != null;
            _sceneFrames = ready ? _sceneFrames + ticks : 0;
            if (_sceneFrames >= 2) _player = ReplayPlayer.Start(World, _replay);
            return;
        }
        ReadReplayKeys(out bool skip);
        if (_player.Finished)
        {
            if (!_endLogged)
            {
                _endLogged = true;
                World.Log.Info(FormattableString.Invariant(
                    $"Replay ended: score {_player.Score}, level {_player.Level}, {_player.Tick} ticks, {(_player.FirstDivergence is long t ? $"diverged at tick {t}" : "as recorded")}."));
            }
            return; // the last picture stays: the game-over (or win) screen of the run
        }
        int n = _paused ? 0 : ticks * _speed;
        if (skip) n += SkipTicks;
        for (int i = 0; i < n && !_player.Finished; i++) _player.StepTick();
    }

    private void ReadReplayKeys(out bool skip)
    {
        skip = false;
        if (!Raylib.IsWindowReady()) return;
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) _paused = !_paused;
        if (Raylib.IsKeyPressed(KeyboardKey.One)) _speed = 1;
        if (Raylib.IsKeyPressed(KeyboardKey.Two)) _speed = 2;
        if (Raylib.IsKeyPressed(KeyboardKey.Four)) _speed = 4;
        if (Raylib.IsKeyPressed(KeyboardKey.Right)) skip = true;
        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) _device.Quit();
    }

    /// <summary>For scripts and tests: the replay's pause, speed (1, 2 or 4) and a skip.</summary>
    public void ControlReplay(bool? paused = null, int? speed = null, bool skip = false)
    {
        if (paused is bool p) _paused = p;
        if (speed is 1 or 2 or 4) _speed = speed.Value;
        if (skip && _player != null)
            for (int i = 0; i < SkipTicks && !_player.Finished; i++) _player.StepTick();
    }

    private void DrawReplay(DrawList list)
    {
        int order = 0;
        long total = Math.Max(1, _replay!.Ticks);
        long at = _player?.Tick ?? 0;
        float fill = Math.Clamp(at / (float)total, 0f, 1f);
        const float y = 1880f, width = 1000f, height = 14f;
        Bar(list, ref order, new Vec2(540f, y), new Vec2(width, height), new Color(0f, 0f, 0f, 0.55f));
        Bar(list, ref order, new Vec2(40f + width * fill / 2f, y), new Vec2(width * fill, height), new Color(0.35f, 0.9f, 1f, 0.95f));
        string state = _player == null ? "LOADING" : _player.Finished ? "END" : _paused ? "PAUSED" : $"{_speed}x";
        string label = FormattableString.Invariant($"REPLAY {_replay.Mode.ToUpperInvariant()}  {Clock(at)} / {Clock(total)}  {state}");
        ref var text = ref list.Add();
        text.Kind = DrawKind.Text;
        text.Space = DrawSpace.Screen;
        text.SortingLayer = Desktop.Ads.HouseAdCard.SortingLayer - 1;
        text.Order = order++;
        text.Text = label;
        text.Position = new Vec2(40f, 1790f);
        text.Size = new Vec2(1000f, 70f);
        text.Width = 40f;
        text.Align = TextAlign.Center;
        text.VAlign = TextVAlign.Middle;
        text.Tint = Color.White;
    }

    private static void Bar(DrawList list, ref int order, Vec2 centre, Vec2 size, Color tint)
    {
        ref var it = ref list.Add();
        it.Kind = DrawKind.Sprite;
        it.Space = DrawSpace.Screen;
        it.SortingLayer = Desktop.Ads.HouseAdCard.SortingLayer - 1;
        it.Order = order++;
        it.SpriteId = SpriteIds.White;
        it.Position = centre;
        it.Size = size;
        it.Tint = tint;
    }

    private static string Clock(long ticks)
    {
        long s = ticks / 60;
        return FormattableString.Invariant($"{s / 60:00}:{s % 60:00}");
    }
}
