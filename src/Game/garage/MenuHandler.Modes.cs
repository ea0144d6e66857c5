using Streetline.Game.Flow;
using Streetline.Game.Services;
using Streetline.Platform.Core;

namespace Streetline.Game.Garage;

public sealed partial class MenuHandler
{
    /// <summary>Stores the typed name (upper case, printable, cut to the plate's length) and goes back to the main menu.</summary>
    public void SetPlayerName()
    {
        StoredKeys.PlayerName.Set(Engine.Prefs, TypedName());
        PlayerName?.SetActive(false);
        MainMenu();
    }

    /// <summary>Stores the typed name, puts a random list name on the shown plate and goes back to the main menu.</summary>
    public void ApplyPlateName()
    {
        StoredKeys.PlayerName.Set(Engine.Prefs, TypedName());
        ShownCar?.GetComponent<PlateHandler>()?.SaveAndApplyText();
        MainMenu();
    }

    /// <summary>Racing mode: raises "AutoStart" and opens the level list.</summary>
    public void SetModeRacing()
    {
        AnalyticsManager.Instance?.GameMode(true);
        Sounds?.ClickSound();
        HideForLists();
        LevelChecker();
        StoredKeys.AutoStart.Raise(Engine.Prefs);
        SelectMode?.SetActive(false);
        SelectLevel?.SetActive(true);
    }

    public void OpenLevelSelection()
    {
        Sounds?.ClickSound();
        HideForLists();
    }

    /// <summary>Marks the level buttons: marker 1 up to the stored level, marker 2 after it; the next level shakes.</summary>
    public void LevelChecker()
    {
        if (LevelScroll is null)
        {
            return;
        }
        int level = StoredKeys.RaceLevel.Get(Engine.Prefs);
        var buttons = LevelScroll.Transform;
        for (int i = 0; i < buttons.ChildCount; i++)
        {
            var button = buttons.GetChild(i);
            if (button.ChildCount < 3)
            {
                continue;
            }
            button.GetChild(2).SceneObject.SetActive(i >= level + 1);
            button.GetChild(1).SceneObject.SetActive(i < level + 1);
            if (i == level + 1)
            {
                Engine.Tweener.Kill(button);
                Engine.Tweener.ShakeScale(button, 1f, 0.02f, 10, 10f, fadeOut: true).SetLoops(100);
            }
        }
    }

    /// <summary>Starts racing level <paramref name="id"/> (zero-based).</summary>
    public void SetLevel(int id)
    {
        StoredKeys.RaceLevel.Set(Engine.Prefs, Math.Max(0, id));
        StartDrive();
        BackBtm?.SetActive(true);
    }

    public void SetModeFreeMode()
    {
        AnalyticsManager.Instance?.GameMode(false);
        BackBtm?.SetActive(true);
        StartDrive();
    }

    public void SetModeNoTrafficMode()
    {
        StoredKeys.Traffic.Raise(Engine.Prefs);
        AnalyticsManager.Instance?.GameMode(false);
        BackBtm?.SetActive(true);
        StartDrive();
    }

    /// <summary>Opens the mode choice (free drive, without traffic, racing).</summary>
    public void OpenModes()
    {
        Sounds?.ClickSound();
        HideForLists();
        SelectMode?.SetActive(true);
    }

    private string TypedName() => PlateHandler.CleanName(playerText?.Text);

    private void HideForLists()
    {
        LockedCar?.SetActive(false);
        Locked?.SetActive(false);
        PlateEdit = false;
        SelectCarGo?.SetActive(false);
        BackBtm?.SetActive(true);
        DriveBtn?.SetActive(false);
        SelectCarBtn?.SetActive(false);
        CustomizeMenu?.SetActive(false);
    }
}
