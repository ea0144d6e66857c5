using Streetline.Game.Tests.Support;
using Profile = Streetline.Game.Flow.PlayerProfile;

namespace Streetline.Game.Tests.Freeroam;

/// <summary>Reads the save file back as a new run would: the values in memory are forgotten first.</summary>
internal static class FreeRoamRigFile
{
    public static void Reread()
    {
        ProfileFixture.ForgetValues();
        Profile.Load();
    }
}
