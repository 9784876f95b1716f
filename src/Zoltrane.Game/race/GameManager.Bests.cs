using System.Globalization;
using Zoltrane.Engine;
using Zoltrane.Game.Services;

namespace Zoltrane.Game.Race;

// The results' personal bests: the run's numbers against the best of its mode and track, each beaten
// one raised in the store and marked "NEW BEST" beside its row. Reads what EndGame already worked out
// and changes none of it.
public sealed partial class GameManager
{
    /// <summary>The run's points, on a row of the results of its own.</summary>
    public Text? GameOverScore;
    /// <summary>The "NEW BEST" marks, hidden until a run beats the best of its row.</summary>
    public GameObject? NewBestDistance, NewBestOvertakes, NewBestScore, NewBestCoins, NewBestBonusCoins;

    /// <summary>What this run beat; all false until the run ends.</summary>
    public NewBests newBests;

    void ShowBests(int mode, int bike, RunResult r)
    {
        if (GameOverScore != null) GameOverScore.Value = totalScore.ToString(CultureInfo.InvariantCulture);
        int theme = Settings.GetInt(SettingsKeys.Scenemanager);
        var run = new RunBests(Controller?.distanceTravelled ?? 0f, totalScore, total_overtake, r.CoinsAdded);
        newBests = PersonalBests.Record(Content.ContentTables.Of(Runtime), Settings, mode, theme, run, Log);
        // A daily ride is an ordinary run besides: its bests above, and today's best of its own. Only the
        // player's own ride is kept as a ghost or a daily best, not one played back.
        if (PlayersOwnRun)
        {
            var ghost = Find<GhostRun>();
            var modes = Content.ContentTables.Of(Runtime).Modes;
            if (DailyRide.Chosen(modes, Settings)) DailyRide.Record(modes, Settings, mode, ghost?.day ?? Runtime.App.UtcToday, run.Distance, run.Score);
            ghost?.RunEnded(run.Distance, run.Score);
        }
        Mark(NewBestDistance, newBests.Distance);
        Mark(NewBestOvertakes, newBests.Overtakes);
        Mark(NewBestScore, newBests.Score);
        // The coins kept are those the balance grew by: with a bike bonus that is the bonus row's number.
        Mark(NewBestCoins, newBests.Coins && bike == 0);
        Mark(NewBestBonusCoins, newBests.Coins && bike != 0);
    }

    static void Mark(GameObject? mark, bool shown) => mark?.SetActive(shown);
}
