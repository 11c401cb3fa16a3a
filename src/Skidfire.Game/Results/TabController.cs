using Skidfire.Engine;
using Skidfire.Engine.UI;
using Random = Skidfire.Engine.Random;

namespace Skidfire.Game.Results;

/// <summary>One tab of the rank ladder: its rank, a rival's name and a flag.</summary>
public sealed class TabController : Component
{
    /// <summary>Must be the first label of the tab: the ladder reads the rank back from it.</summary>
    public Text? rankText;
    public Text? playerNameText;
    public Image? flagImage;
    public FlagSprite[] flagSprites = Array.Empty<FlagSprite>();
    public bool isPlayerTab;

    private RectTransform? rect;

    /// <summary>Whether the tab has woken (been shown once): the ladder reuses tabs.</summary>
    public bool awake { get; private set; }

    protected override void Awake()
    {
        awake = true;
        rect = GetComponent<RectTransform>();
        PickFlag();
    }

    /// <summary>A rival's tab shows a flag drawn at random; the player's shows none.</summary>
    public void PickFlag()
    {
        if (isPlayerTab || !flagImage.IsAlive() || flagSprites.Length == 0) return;
        int index = Random.Range(0, flagSprites.Length);
        flagSprites[index].Paint(flagImage);
        Log.Info("Enemy tab flag set to sprite {0}", index);
    }

    public void SetRank(int rank)
    {
        if (rankText.IsAlive()) rankText.text = "#" + rank;
    }

    public void SetPlayerName(string name)
    {
        if (playerNameText.IsAlive()) playerNameText.text = name;
    }

    public void SetPosition(float x, float y)
    {
        rect ??= GetComponent<RectTransform>();
        if (rect.IsAlive()) rect.anchoredPosition = new System.Numerics.Vector2(x, y);
    }
}
