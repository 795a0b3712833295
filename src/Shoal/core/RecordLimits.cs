namespace Shoal;

/// <summary>
/// How big the stored records may be. No real record comes near these: they are there so that a damaged or
/// hand-made file of a million entries costs start-up a scan instead of minutes and gigabytes. Entries past a
/// limit are left out with a log line when the file is read; the next save of user.txt writes what was kept.
/// </summary>
public static class RecordLimits
{
    /// <summary>The game has 12 species; the shop and the fishing game walk the whole list.</summary>
    public const int MaxSpecies = 64;

    /// <summary>The built-in list has 20 tasks; the task list is drawn whole on the pause panel.</summary>
    public const int MaxTasks = 1000;

    /// <summary>There are about 200 countries; sign-up builds one banner for each entry.</summary>
    public const int MaxCountries = 500;

    /// <summary>Carried unchanged and read by nothing; any other list inside a record entry has the same limit.</summary>
    public const int MaxOtherList = 1000;

    /// <summary>
    /// Whole characters (text elements) of the stored name. The name field keeps 24; a longer name can only have
    /// been written by hand, and is shown (shrunk to its row) up to this length.
    /// </summary>
    public const int NameCharacters = 64;

    public static int ListLimit(string path) => path switch
    {
        "ShopItem" => MaxSpecies,
        "TaskItem" => MaxTasks,
        "StatedList" => MaxCountries,
        _ => MaxOtherList,
    };
}
