using System.Text;

namespace Shoal.Tests.Reliability;

/// <summary>Scripts that make the game save over and over through its own screens.</summary>
internal static class SaveScripts
{
    const string Menu = "Canvas/Main_Panel/";
    const string Settings = "Canvas/Set_Panel/";
    static readonly string[] Switches = { "Music_Btn", "Sound_Btn", "Shake_Btn" };

    /// <summary>
    /// Signs up as <paramref name="name"/> when one is given (one save), then opens the settings and flips the three
    /// switches in turn, one save a click.
    /// </summary>
    public static string SignUpThenSwitches(string? name, int switchClicks)
    {
        var s = new StringBuilder();
        // The shop is warmed up in front of the menu for half a second after start-up.
        s.Append("wait 0.6\n");
        if (name != null)
        {
            s.Append("click ").Append(Menu).Append("SeleState_Btn\n");
            s.Append("click ").Append(Menu).Append("SeleState_Panel/InputField\n");
            // The field starts with a suggested name, at most 24 characters long.
            for (int i = 0; i < 24; i++) s.Append("key backspace\n");
            s.Append("type ").Append(name).Append('\n');
            s.Append("click ").Append(Menu).Append("SeleState_Panel/Ensure_Btn\n");
        }
        s.Append("click ").Append(Menu).Append("Set_Btn\n");
        for (int i = 0; i < switchClicks; i++) s.Append("click ").Append(Settings).Append(Switches[i % 3]).Append('\n');
        return s.ToString();
    }

    public static string Write(string folder, string text)
    {
        string path = Path.Combine(folder, "saves-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(path, text);
        return path;
    }
}
