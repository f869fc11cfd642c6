using Starwake.Engine;
using Starwake.Engine.UI;

namespace Starwake.Game.Flow;

// The practice screen: Classic from any level this device has reached, unranked; and the play aids (assist and the
// hitbox dot), stored per device.
public sealed partial class UIManager
{
    public Entity? practicePanel;
    public Text? practiceLevelText;

    /// <summary>Glows behind the assist and hitbox switches, shown while each is on.</summary>
    public Entity? assistMark;
    public Entity? hitboxMark;

    private int _practiceChoice = 1;

    // 0: the next run is an ordinary one; otherwise the Classic level (from 1) a practice run starts at. Kept in the
    // preferences, so a recorded run carries it and replays from the same level.
    private int PracticeStartLevel { get => Prefs.PracticeStart; set => Prefs.PracticeStart = value; }

    /// <summary>The level the practice screen would start at.</summary>
    public int PracticeChoice => _practiceChoice;

    /// <summary>Main menu: practice.</summary>
    public void PressedButtonPractice()
    {
        if (IsMenuTransitionRunning) return;
        _practiceChoice = Prefs.PracticeReached;
        ShowPracticeChoice();
        Show(mainPanel, false);
        Show(practicePanel, true);
    }

    public void PressedPracticeLevelDown() => ChoosePractice(_practiceChoice - 1);
    public void PressedPracticeLevelUp() => ChoosePractice(_practiceChoice + 1);
    public void PressedPracticeLevelDownTen() => ChoosePractice(_practiceChoice - 10);
    public void PressedPracticeLevelUpTen() => ChoosePractice(_practiceChoice + 10);

    /// <summary>Practice screen: start Classic at the chosen level (unranked).</summary>
    public void PressedButtonStartPractice()
    {
        if (IsMenuTransitionRunning) return;
        PracticeStartLevel = Math.Clamp(_practiceChoice, 1, Prefs.PracticeReached);
        Prefs.Mode = GameMode.Classic;
        Show(practicePanel, false);
        Show(mainPanel, true);
        OnStartGame();
    }

    /// <summary>Practice screen: back to the menu.</summary>
    public void PressedButtonBackPractice()
    {
        Show(practicePanel, false);
        Show(mainPanel, true);
    }

    /// <summary>Assist on or off (slower enemy bullets, double health; runs with it are unranked). Takes effect at the next run.</summary>
    public void PressedAssistButton()
    {
        Prefs.Assist = !Prefs.Assist;
        ShowPracticeChoice();
    }

    /// <summary>Hitbox dot shown all through play, or only while slow is held.</summary>
    public void PressedHitboxButton()
    {
        Prefs.HitboxDot = !Prefs.HitboxDot;
        ShowPracticeChoice();
    }

    private void ChoosePractice(int level)
    {
        _practiceChoice = Math.Clamp(level, 1, Prefs.PracticeReached);
        ShowPracticeChoice();
    }

    private void ShowPracticeChoice()
    {
        SetText(practiceLevelText, _practiceChoice <= 9 ? "0" + Dec(_practiceChoice) : Dec(_practiceChoice));
        Show(assistMark, Prefs.Assist);
        Show(hitboxMark, Prefs.HitboxDot);
    }
}
