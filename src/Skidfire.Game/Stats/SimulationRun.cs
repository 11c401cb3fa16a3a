namespace Skidfire.Game.Stats;

/// <summary>
/// Plays N seeded matches on as many threads as asked, each on its own host. Match i uses seed
/// first + i and puts the player in model i mod the number of models, and the results come back in
/// that order, so the report is the same whatever the number of threads.
/// </summary>
public static class SimulationRun
{
    public static SimulatedMatch[] Run(int count, int firstSeed, int workers, string scratchFolder,
        Action<SimulatedMatch>? done = null, float? matchSeconds = null, CancellationToken cancel = default,
        MatchSimulation.Levels? levels = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(workers, 1);
        int models = Content.Cars.CarModels.All.Count;
        var results = new SimulatedMatch[count];
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers };
        Parallel.For(0, count, options, i =>
        {
            int seed = unchecked(firstSeed + i);
            int model = i % models;
            SimulatedMatch result;
            if (cancel.IsCancellationRequested) result = new SimulatedMatch(i + 1, seed, model, null, "Cancelled.");
            else
            {
                string folder = Path.Combine(scratchFolder, "match-" + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
                try { result = new SimulatedMatch(i + 1, seed, model, MatchSimulation.Play(seed, model, folder, levels ?? MatchSimulation.Levels.Normal, matchSeconds, cancel), null); }
                catch (Exception ex) { result = new SimulatedMatch(i + 1, seed, model, null, ex.Message); }
                finally { TryDeleteFolder(folder); }
            }
            results[i] = result;
            done?.Invoke(result);
        });
        return results;
    }

    private static void TryDeleteFolder(string folder)
    {
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
