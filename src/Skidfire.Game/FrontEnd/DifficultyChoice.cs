using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Settings;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// The rivals' difficulty on the arena's start screen: each click moves on to the next level (Easy,
/// Normal, Hard, Expert, then Easy again), saves it and shows it. The computer drivers follow the
/// setting at once.
/// </summary>
public sealed class DifficultyChoice : Component
{
    public const string Prefix = "RIVALS: ";

    public Text? caption;

    protected override void Start()
    {
        var button = GetComponent<Button>();
        if (button is not null) button.onClick.AddListener(Next);
        else Log.Error("DifficultyChoice on {0} has no Button", name);
        Show();
    }

    public static Difficulty Current => (Difficulty)GameSettings.Current.Get(GameSetting.Difficulty);

    public void Next()
    {
        var settings = GameSettings.Current;
        int next = (settings.Get(GameSetting.Difficulty) + 1) % (GameSetting.Difficulty.max + 1);
        settings.Set(GameSetting.Difficulty, next);
        Show();
    }

    private void Show()
    {
        if (caption.IsAlive()) caption.text = Prefix + DifficultyTable.Label(Current);
    }
}
