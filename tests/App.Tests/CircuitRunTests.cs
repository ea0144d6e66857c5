/*
 * Runs the game inside the test process through GameApp.Run and checks the exit status for a
 * circuit file it cannot race: 2 with a message on standard error when the path does not exist, 4
 * with lines in the data folder's log when the file exists but its content is refused. The error
 * writer and the player profile are static, so each test puts back the one it touches in a finally
 * block.
 */
using Streetline.Game.Flow;

namespace Streetline.App.Tests;

/// <summary>Headless runs of the circuit scene from the command line: a file that cannot be raced ends the run with its own status.</summary>
[Collection(GameRunCollection.Name)]
public class CircuitRunTests
{
    [Fact]
    public void A_circuit_file_that_does_not_exist_is_a_bad_command_line()
    {
        var previous = Console.Error;
        using var errors = new StringWriter();
        Console.SetError(errors);
        try
        {
            Assert.Equal(2, GameApp.Run(["--headless", "--frames", "300", "--scene", "circuit", "/no/such/circuit.json"]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Equal("--scene circuit: there is no file /no/such/circuit.json.", errors.ToString().Trim());
    }

    /// <summary>
    /// The first text is well-formed JSON with content that is refused, the second breaks off
    /// before its closing brace; both must end in status 4.
    /// </summary>
    [Theory]
    [InlineData("broken.json", "{ \"format\": 1, \"tracks\": [ { \"curves\": [ { \"template\": \"nowhere\" } ] } ] }")]
    [InlineData("loose.json", "{ \"format\": 1 ")]
    public void A_circuit_file_that_cannot_be_raced_ends_a_headless_run_with_status_4(string name, string text)
    {
        var folder = Directory.CreateTempSubdirectory("streetline-circuit-run-").FullName;
        try
        {
            string path = Path.Combine(folder, name);
            File.WriteAllText(path, text);
            Assert.Equal(4, GameApp.Run(["--headless", "--data-dir", folder, "--frames", "300", "--scene", "circuit", path]));
            string log = File.ReadAllText(Path.Combine(folder, "streetline.log"));
            Assert.Contains("Circuit: " + path + ": ", log, StringComparison.Ordinal);
            Assert.Contains("The run failed: the circuit could not be raced.", log, StringComparison.Ordinal);
        }
        finally
        {
            // Comes before the delete, so the static profile is not left configured for a folder
            // that is gone.
            PlayerProfile.Configure(null, null);
            Directory.Delete(folder, recursive: true);
        }
    }
}
