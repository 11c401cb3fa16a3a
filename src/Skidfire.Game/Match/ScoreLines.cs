using Skidfire.Engine;

namespace Skidfire.Game.Match;

/// <summary>
/// The scoreboard's label texts for each car, written when the car joins the board: a kill then
/// picks its line instead of formatting one in the middle of the match. Scores past what a match
/// reaches are formatted when they come.
/// </summary>
public sealed class ScoreLines
{
    /// <summary>Scores with a line made up front (a busy three-minute match stays well below).</summary>
    public const int Prepared = 64;

    private sealed class Texts(string name)
    {
        public readonly string name = name;
        public readonly string[] byScore = new string[Prepared];
        public readonly string killedBy = KilledByLine(name);
    }

    private readonly Dictionary<Entity, Texts> cars = new(ReferenceEqualityComparer.Instance);

    public void Add(Entity car, string name)
    {
        var texts = new Texts(name);
        for (int s = 0; s < texts.byScore.Length; s++) texts.byScore[s] = Line(name, s);
        cars[car] = texts;
    }

    /// <summary>The leaderboard line for the car at that score.</summary>
    public string For(Entity car, string name, int score)
        => (uint)score < Prepared ? TextsFor(car, name).byScore[score] : Line(name, score);

    /// <summary>The "Killed By" banner naming the car.</summary>
    public string KilledBy(Entity car, string name) => TextsFor(car, name).killedBy;

    // A car renamed after it joined (the board's names are open to its owner) gets its texts anew.
    private Texts TextsFor(Entity car, string name)
    {
        if (!cars.TryGetValue(car, out var texts) || !string.Equals(texts.name, name, StringComparison.Ordinal))
        {
            Add(car, name);
            texts = cars[car];
        }
        return texts;
    }

    public void Clear()
    {
        cars.Clear();
    }

    private static string Line(string name, int score) => $"      {name} - {score}";

    private static string KilledByLine(string name) => "<color=#FFFFFF>Killed By</color> <color=#FF0000>" + name + "</color>";
}
