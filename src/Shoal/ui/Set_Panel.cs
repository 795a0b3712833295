/*
 * Runs the settings dialog, with the record as the source for its three switches. Init finds the
 * scene objects and calls InitState, which copies the switches into the public fields, sets the
 * pictures and makes the music match. A click goes the other way: it flips a field, writes it to
 * the record, runs InitState again and saves. The mail, terms and privacy buttons read
 * Config/links afresh at each click, and a failure there ends in a tip to the player.
 */
using System.Text.Json.Serialization;
using Reef;

namespace Shoal;

/// <summary>
/// Settings: music, sound and vibration switches, kept in the record (the audio service reads the live copies),
/// and the buttons for the rating dialog, the terms, the privacy notice and e-mail contact.
/// </summary>
public sealed class Set_Panel : Component
{
    DataManager dataManager = null!;
    /// <summary>
    /// These three are copies. InitState overwrites them from the record, so a value set only here
    /// is lost at its next call.
    /// </summary>
    public bool VibrationOn;
    public bool MusicOn;
    public bool SoundOn;
    Button Shake_Btn = null!;
    Button Music_Btn = null!;
    Button Sound_Btn = null!;
    Button Rate_Btn = null!;
    Button Email_Btn = null!;
    Button Privacy_Btn = null!;
    Button Terms_Btn = null!;
    Button Back_Btn = null!;
    /// <summary>
    /// The three icons may be null when the scene has no such child; Show then changes the button's
    /// own picture alone.
    /// </summary>
    Image? Shake_Image;
    Image? Music_Image;
    Image? Sound_Image;

    /// <summary>
    /// Stops Init with the missing path named, whether the object or its component is absent.
    /// </summary>
    T Find<T>(string path) where T : class =>
        Transform.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The settings dialog has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        dataManager = GameManager._Instance.dataManager;
        Shake_Btn = Find<Button>("Shake_Btn");
        Shake_Btn.onClick.AddListener(InitShake_BtnOnClick);
        Music_Btn = Find<Button>("Music_Btn");
        Music_Btn.onClick.AddListener(InitMusic_BtnOnClick);
        Sound_Btn = Find<Button>("Sound_Btn");
        Sound_Btn.onClick.AddListener(InitSound_BtnOnClick);
        Rate_Btn = Find<Button>("Rate_Btn");
        Rate_Btn.onClick.AddListener(OpenRating);
        Email_Btn = Find<Button>("Email_Btn");
        Email_Btn.onClick.AddListener(InitEmail_BtnOnClick);
        Privacy_Btn = Find<Button>("Privacy_Btn");
        Privacy_Btn.onClick.AddListener(Privacy);
        Terms_Btn = Find<Button>("Terms_Btn");
        Terms_Btn.onClick.AddListener(Terms);
        Back_Btn = Find<Button>("Back_Btn");
        Back_Btn.onClick.AddListener(Close);
        // Looked up without Find, since a missing icon is allowed and must not throw.
        Shake_Image = Shake_Btn.Transform.Find("Shake_Image")?.GetComponent<Image>();
        Music_Image = Music_Btn.Transform.Find("Music_Image")?.GetComponent<Image>();
        Sound_Image = Sound_Btn.Transform.Find("Sound_Image")?.GetComponent<Image>();
        // Comes last because it needs the record and the pictures found above. It also makes the
        // music follow the stored switch from Init on, before a click.
        InitState();
    }

    /// <summary>Copies the switches from the record and shows them; starts or stops the music to match.</summary>
    public void InitState()
    {
        var data = dataManager.Usedata;
        VibrationOn = data.VibrationOn;
        MusicOn = data.MusicOn;
        SoundOn = data.SoundOn;

        Show(Shake_Btn, Shake_Image, VibrationOn, "icon_vibation1", "icon_vibation2");
        // Runs after a click on any of the three switches, so PlayBg must stand being called while
        // the music already plays: switching vibration with music on calls it again.
        if (MusicOn) AudioManager._Instance.PlayBg();
        else AudioManager._Instance.StopBg();
        Show(Music_Btn, Music_Image, MusicOn, "icon_music1", "icon_music2");
        Show(Sound_Btn, Sound_Image, SoundOn, "icon_sound1", "icon_sound2");
    }

    /// <summary>
    /// Sets two pictures: the button's background from bt_on or bt_off, and the icon from the pair
    /// of names passed in. With music off, the button gets bt_off and the icon icon_music2.
    /// </summary>
    void Show(Button button, Image? icon, bool on, string iconOn, string iconOff)
    {
        var picture = button.GetComponent<Image>();
        if (picture != null) picture.Sprite = ChangeSetUI(on ? "bt_on" : "bt_off");
        if (icon != null) icon.Sprite = ChangeSetUI(on ? iconOn : iconOff);
    }

    public Sprite? ChangeSetUI(string name) => Resources.LoadSprite("ChangeUI/Set/" + name);

    void InitShake_BtnOnClick()
    {
        VibrationOn = !VibrationOn;
        // The record has to be written before InitState, which reads it back; the other way round
        // the old value would return and the click would have no effect.
        dataManager.Usedata.VibrationOn = VibrationOn;
        InitState();
        Tools.SaveData();
    }

    void InitMusic_BtnOnClick()
    {
        if (MusicOn)
        {
            MusicOn = false;
            AudioManager._Instance.StopBg();
        }
        else
        {
            MusicOn = true;
            AudioManager._Instance.PlayBg();
        }
        // InitState reads this value and calls PlayBg or StopBg a second time, so a stale record
        // here would reverse the call made just above.
        dataManager.Usedata.MusicOn = MusicOn;
        InitState();
        Tools.SaveData();
    }

    void InitSound_BtnOnClick()
    {
        SoundOn = !SoundOn;
        dataManager.Usedata.SoundOn = SoundOn;
        InitState();
        Tools.SaveData();
    }

    /// <summary>
    /// The settings stay active under the rating dialog, so their OnDisable does not run and the
    /// lead fish is not brought back by this step.
    /// </summary>
    void OpenRating()
    {
        AudioManager._Instance.PlaySound("se_open");
        GameManager._Instance.rate_Panel.GameObject.SetActive(true);
    }

    // E-mail goes to the desktop's mail program, with the address of the same file.
    void InitEmail_BtnOnClick()
    {
        bool opened = false;
        // A missing file, unreadable JSON and an empty address all fail this pattern and are
        // logged. The tip below covers these and also a mail program that could not be opened.
        if (ReadLinks()?.Mail is { Length: > 0 } mail) opened = Platform.OpenMail(mail);
        else Log.Error("Config/links has no mail address: the e-mail button opens nothing");
        if (!opened) Tools.Tip(TextTable.Instance.Get(TextIds.MailNotOpened, 0, 0));
    }

    void Privacy() => OpenLink();
    void Terms() => OpenLink();

    /// <summary>The one page that the terms and privacy buttons open, from assets/Config/links.json.</summary>
    public static string? LinkAddress() => ReadLinks()?.Url;

    /// <summary>
    /// Reads the file on each call and keeps nothing. Null means that the file is missing or is not
    /// valid JSON, and the reason has then been logged; other exceptions reach the caller.
    /// </summary>
    static Links? ReadLinks()
    {
        string? json = Resources.LoadText("Config/links");
        if (json == null)
        {
            Log.Error("There is no Config/links file: the settings links open nothing");
            return null;
        }
        try
        {
            return RecordJson.Deserialize<Links>(json);
        }
        catch (PlainJsonException e)
        {
            Log.Error($"Config/links could not be read: {e.Message}");
            return null;
        }
    }

    static void OpenLink()
    {
        string? url = LinkAddress();
        // The platform refuses anything but http and https and logs why; the player is told that nothing opened
        // (a desktop without a browser set up, say).
        if (url == null || !Platform.OpenUrl(url)) Tools.Tip(TextTable.Instance.Get(TextIds.PageNotOpened, 0, 0));
    }

    void Close()
    {
        AudioManager._Instance.PlaySound("se_close");
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Runs however the dialog is hidden, so the lead fish also returns when Main_Panel closes the
    /// settings to show the gold dialog.
    /// </summary>
    protected override void OnDisable() => Dialogs.BringBackLeadFish();

    /// <summary>The shape of Config/links.</summary>
    public sealed class Links
    {
        /// <summary>
        /// The attributes tie the fields to the lower-case keys of the file, so a field can be
        /// renamed without touching the JSON.
        /// </summary>
        [JsonPropertyName("url")] public string Url = "";
        [JsonPropertyName("mail")] public string Mail = "";
    }
}
