using Reef;

namespace Shoal;

/// <summary>What the dialogs share when they close.</summary>
public static class Dialogs
{
    /// <summary>Puts the lead fish back in front of the panels; quietly nothing while the scene is being torn down.</summary>
    public static void BringBackLeadFish()
    {
        var school = GameServices.Current.School;
        if (school.Alive()) school.ShowLead();
    }
}
