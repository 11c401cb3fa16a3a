using Skidfire.Engine.Storage;

namespace Skidfire.Game.Garage;

/// <summary>
/// The coin balance, and the one operation that changes it: every award, reward and purchase adds
/// through <see cref="Change"/>, which never lets the balance wrap past the maximum or drop below zero.
/// </summary>
public static class Coins
{
    public const string KEY = "Coins";
    /// <summary>The most coins a player can hold; awards beyond it are lost, not wrapped.</summary>
    public const int MAX = 999_999_999;
    public static readonly ValueRange Range = new(0, MAX);

    public static int Balance => Range.Clamp(Prefs.GetInt(KEY, 0));

    /// <summary>
    /// Adds <paramref name="amount"/> (takes it when negative), saturating at 0 and <see cref="MAX"/>,
    /// and saves the balance together with <paramref name="alongWith"/> in one write, so a purchase
    /// never takes the coins without granting the car. Returns the new balance.
    /// </summary>
    public static int Change(int amount, params ReadOnlySpan<(string key, int value)> alongWith)
    {
        int balance = Range.Clamp((long)Balance + amount);
        if (alongWith.IsEmpty)
        {
            Prefs.SetInt(KEY, balance);
            return balance;
        }
        var entries = new (string key, int value)[alongWith.Length + 1];
        entries[0] = (KEY, balance);
        alongWith.CopyTo(entries.AsSpan(1));
        Prefs.SetInts(entries);
        return balance;
    }
}
