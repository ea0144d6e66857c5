/*
 * Seeds a save with a known number of coins, lets the autopilot drive a whole drift race in a
 * headless run, and reads the result from the log and the save. The log must tell the race's story
 * in order, and the rewards it reports must add up to the coins gained. The generated regexes pull
 * the figures out of the log lines.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Streetline.App.Tests.Support;
using Streetline.Game.Flow;

namespace Streetline.App.Tests;

public sealed partial class QuickRaceRunTests
{
    [GeneratedRegex(@"REWARD (\d+) POSITION")]
    private static partial Regex RewardLine();

    [GeneratedRegex(@"\. YOU lap \d+ waypoints \d+ driven (\d+) m")]
    private static partial Regex PlayerDrivenLine();

    /// <summary>
    /// The number must end the line here, whereas RewardLine wants POSITION after it, so a line
    /// like COUNTER REWARD 40 is not added twice.
    /// </summary>
    [GeneratedRegex(@"COUNTER REWARD (\d+)$")]
    private static partial Regex CounterRewardLine();

    [Fact]
    public void A_headless_drift_race_on_autopilot_runs_to_its_end_by_itself_and_pays_its_reward_into_the_save_file()
    {
        var dir = Directory.CreateTempSubdirectory("streetline-race-").FullName;
        try
        {
            // A starting balance other than zero shows that the reward is added to the saved coins
            // and does not replace them.
            SavedProfile.Write(dir, () => PlayerProfile.PlayerCoins = 1234);

            int status = AppProcess.Run(["--headless", "--scene", "city", "--race", "drift", "--autopilot", "--watch-cars", "--frames", "30000", "--data-dir", dir]);

            var log = File.ReadAllLines(Path.Combine(dir, "streetline.log"));
            Assert.Equal(0, status);
            Assert.DoesNotContain(log, l => l.Contains("[error]", StringComparison.Ordinal));
            string[] story = ["CLICK DRIFT START MANAGER", "TRANSITION ENDED", "RACE STARTED", "RACE FINISHED", "The race is over and the player is back in the city."];
            int at = -1;
            foreach (var line in story)
            {
                // Each search starts after the previous hit, so the lines must come in this order
                // with others allowed between them. A missing line gives -1, which is never above
                // the last position.
                int next = Array.FindIndex(log, at + 1, l => l.EndsWith(line, StringComparison.Ordinal));
                Assert.True(next > at, $"'{line}' is missing or out of order");
                at = next;
            }
            Assert.Contains(log, l => l.EndsWith("FINISH BY PLAYER By TRIGGER", StringComparison.Ordinal) || l.EndsWith("FINISH BY AI OPPONENT", StringComparison.Ordinal));
            // The computer really raced the player's car: it covered most of a lap, not a few metres off the grid.
            var driven = log.Select(l => PlayerDrivenLine().Match(l)).First(m => m.Success);
            Assert.True(int.Parse(driven.Groups[1].Value, CultureInfo.InvariantCulture) > 1000, driven.Value);
            // Sums the position rewards logged; zero means that no such line was found or that it
            // paid nothing.
            int paid = log.Select(l => RewardLine().Match(l)).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
            if (paid == 0)
            {
                // Below third place the race pays its consolation.
                paid = 100;
            }
            // The frame limit is only a safety net: the run must end because the race is over.
            Assert.DoesNotContain(log, l => l.Contains("Headless run ended after 30000 frames.", StringComparison.Ordinal));
            // Drifts and jumps on the way pay their own coins when their counters close.
            paid += log.Select(l => CounterRewardLine().Match(l)).Where(m => m.Success).Sum(m => int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));

            // With no position reward and one counter of 40, for example, the save must hold 1234
            // + 100 + 40 = 1374 coins.
            Assert.Equal(1234 + paid, SavedProfile.Read(dir, () => PlayerProfile.PlayerCoins));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
