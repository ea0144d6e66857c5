using Streetline.Game.Flow;
using Streetline.Game.Garage;
using Streetline.Platform.Hosting;
using Streetline.Platform.Logging;
using Streetline.Platform.Persistence;
using Streetline.Platform.UI;
using Streetline.Scenes.Catalog;
using Streetline.Scenes.Garage;

namespace Streetline.Scenes.Tests.Garage;

/// <summary>
/// The garage scene on a headless host with its own data folder, the profile saving there. A rig can be opened
/// again on the same folder, as a second run of the game would. The profile is process-wide, so garage tests run
/// in the city collection, alone.
/// </summary>
public sealed class GarageRig : IDisposable
{
    private GarageRig(string folder, Action<HeadlessHost>? before)
    {
        Folder = folder;
        ForgetProfile();
        Host = new HeadlessHost(new DataFolder(folder));
        PlayerProfile.Configure(Host.Engine);
        SceneCatalog.RegisterAll(Host.Engine.Scenes);
        before?.Invoke(Host);
        Host.Engine.Scenes.LoadScene(GarageScene.Name);
        Host.Run(2);
    }

    public string Folder { get; }

    public HeadlessHost Host { get; }

    public MenuHandler Menu => MenuHandler.Instance ?? throw new InvalidOperationException("The garage has no menu.");

    public CarCustomize Car => Menu.ShownCar ?? throw new InvalidOperationException("The garage shows no car.");

    public PreferenceStore Prefs => Host.Engine.Prefs;

    public string SavePath => Path.Combine(Folder, PlayerProfile.FileName);

    /// <summary>The text the player reads on the message line, or null when it is hidden.</summary>
    public string? Message => Menu.Msg is { } msg && msg.SceneObject.ActiveInHierarchy ? msg.Text : null;

    public IReadOnlyList<string> Warnings => [.. Host.Memory.Messages(LogLevel.Warning)];

    /// <summary>A garage on a fresh, empty data folder (a first start).</summary>
    public static GarageRig Open(Action<HeadlessHost>? before = null) =>
        new(Directory.CreateTempSubdirectory("streetline-garage-").FullName, before);

    /// <summary>The garage again on this rig's folder, as the next run of the game; this rig is closed.</summary>
    public GarageRig Reopen(Action<HeadlessHost>? before = null)
    {
        Host.Engine.Prefs.Flush();
        Host.Dispose();
        return new GarageRig(Folder, before);
    }

    /// <summary>Clicks a button the way the player does: through its click event.</summary>
    public void Click(string name)
    {
        var button = Host.Engine.Find(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"No button '{name}' is shown.");
        button.OnClick.Invoke();
        Host.Run(1);
    }

    /// <summary>Reads the save file back the way the game does, into the profile's values, and returns them.</summary>
    public (int Coins, Dictionary<int, PlayerProfile.CarCustomization> Cars) ReadSave()
    {
        ForgetProfile();
        PlayerProfile.Load();
        return (PlayerProfile.PlayerCoins, PlayerProfile.CarCustomizationData);
    }

    public void Dispose()
    {
        Host.Dispose();
        PlayerProfile.Configure(null, null);
        ForgetProfile();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static void ForgetProfile()
    {
        PlayerProfile.CompletedLevels = [];
        PlayerProfile.CarCustomizationData = [];
        PlayerProfile.PlayerCoins = 0;
        PlayerProfile.GameProgress = 0f;
        PlayerProfile.LastTires = 0;
        // A new run has no notice waiting from a damage another run found.
        PlayerProfile.TakeDamageNotice();
    }
}
