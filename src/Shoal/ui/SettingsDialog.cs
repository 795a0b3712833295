/*
 * Runs the settings dialog on top of the record held by the store. Init finds the scene objects
 * and ends in ShowSwitches, which copies the three switches out of the record, sets their pictures
 * and makes the music match. Each switch click flips its field, writes the record, calls
 * ShowSwitches again and saves, in that order. The link buttons share ReadLinks, which loads
 * Config/links at each click and returns null on failure, and the player then gets a tip.
 */
using System.Text.Json.Serialization;
using Reef;

namespace Shoal;

/// <summary>
/// Settings: music, sound and vibration switches, kept in the record (the audio service reads the live copies),
/// and the buttons for the rating dialog, the terms, the privacy notice and e-mail contact.
/// </summary>
public sealed class SettingsDialog : Component
{
    RecordStore Store = null!;
    /// <summary>
    /// These three mirror the record and are overwritten by ShowSwitches, so a lasting change has
    /// to be written to Store.Record as well.
    /// </summary>
    public bool VibrationOn;
    public bool MusicOn;
    public bool SoundOn;
    Button VibrationButton = null!;
    Button MusicButton = null!;
    Button SoundButton = null!;
    Button RateButton = null!;
    Button EmailButton = null!;
    Button PrivacyButton = null!;
    Button TermsButton = null!;
    Button BackButton = null!;
    /// <summary>
    /// The icons are optional: each stays null if its button has no such child, and Show skips it.
    /// </summary>
    Image? VibrationIcon;
    Image? MusicIcon;
    Image? SoundIcon;

    /// <summary>
    /// Throws for a missing object as well as a missing component, so a broken scene shows up in
    /// Init and not at the first click.
    /// </summary>
    T Find<T>(string path) where T : class =>
        Transform.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The settings dialog has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        // Must be set before ShowSwitches at the end of Init, which reads the record through it.
        Store = this.Services().Game.Store;
        VibrationButton = Find<Button>("Shake_Btn");
        VibrationButton.onClick.AddListener(OnVibrationClicked);
        MusicButton = Find<Button>("Music_Btn");
        MusicButton.onClick.AddListener(OnMusicClicked);
        SoundButton = Find<Button>("Sound_Btn");
        SoundButton.onClick.AddListener(OnSoundClicked);
        RateButton = Find<Button>("Rate_Btn");
        RateButton.onClick.AddListener(OpenRating);
        EmailButton = Find<Button>("Email_Btn");
        EmailButton.onClick.AddListener(OnEmailClicked);
        PrivacyButton = Find<Button>("Privacy_Btn");
        PrivacyButton.onClick.AddListener(Privacy);
        TermsButton = Find<Button>("Terms_Btn");
        TermsButton.onClick.AddListener(Terms);
        BackButton = Find<Button>("Back_Btn");
        BackButton.onClick.AddListener(Close);
        // The icon is searched under its own button, and the null-conditional call lets a missing
        // one pass where Find would throw.
        VibrationIcon = VibrationButton.Transform.Find("Shake_Image")?.GetComponent<Image>();
        MusicIcon = MusicButton.Transform.Find("Music_Image")?.GetComponent<Image>();
        SoundIcon = SoundButton.Transform.Find("Sound_Image")?.GetComponent<Image>();
        ShowSwitches();
    }

    /// <summary>Copies the switches from the record and shows them; starts or stops the music to match.</summary>
    public void ShowSwitches()
    {
        var data = Store.Record;
        VibrationOn = data.VibrationOn;
        MusicOn = data.MusicOn;
        SoundOn = data.SoundOn;

        Show(VibrationButton, VibrationIcon, VibrationOn, "icon_vibation1", "icon_vibation2");
        // Each switch click comes through here, not just the music one, so PlayMusic has to
        // tolerate a call while music is playing, and StopMusic one while it is silent.
        if (MusicOn) this.Services().Audio.PlayMusic();
        else this.Services().Audio.StopMusic();
        Show(MusicButton, MusicIcon, MusicOn, "icon_music1", "icon_music2");
        Show(SoundButton, SoundIcon, SoundOn, "icon_sound1", "icon_sound2");
    }

    /// <summary>
    /// The button's background shows on or off, and the icon takes the first or second name to
    /// match. With sound on, these are bt_on and icon_sound1.
    /// </summary>
    void Show(Button button, Image? icon, bool on, string iconOn, string iconOff)
    {
        var picture = button.GetComponent<Image>();
        if (picture != null) picture.Sprite = SwitchIcon(on ? "bt_on" : "bt_off");
        if (icon != null) icon.Sprite = SwitchIcon(on ? iconOn : iconOff);
    }

    /// <summary>
    /// The name is completed to a resource path, so bt_on becomes ChangeUI/Set/bt_on. The result
    /// can be null, and Show assigns it as it comes.
    /// </summary>
    public Sprite? SwitchIcon(string name) => Resources.LoadSprite("ChangeUI/Set/" + name);

    void OnVibrationClicked()
    {
        VibrationOn = !VibrationOn;
        // Written before ShowSwitches because that method copies the record back into the field;
        // in the reverse order the flip would be undone.
        Store.Record.VibrationOn = VibrationOn;
        ShowSwitches();
        Tools.SaveRecord();
    }

    void OnMusicClicked()
    {
        if (MusicOn)
        {
            MusicOn = false;
            this.Services().Audio.StopMusic();
        }
        else
        {
            MusicOn = true;
            this.Services().Audio.PlayMusic();
        }
        // ShowSwitches repeats the play or stop call from this value, so it must already hold the
        // new state or the music would switch back.
        Store.Record.MusicOn = MusicOn;
        ShowSwitches();
        Tools.SaveRecord();
    }

    void OnSoundClicked()
    {
        SoundOn = !SoundOn;
        Store.Record.SoundOn = SoundOn;
        ShowSwitches();
        Tools.SaveRecord();
    }

    /// <summary>
    /// Leaves the settings active beneath the rating dialog, so closing the rating returns the
    /// player to them.
    /// </summary>
    void OpenRating()
    {
        this.Services().Audio.PlaySound("se_open");
        this.Services().Game.Rating.GameObject.SetActive(true);
    }

    // E-mail goes to the desktop's mail program, with the address of the same file.
    void OnEmailClicked()
    {
        bool opened = false;
        // The pattern rejects a null result from ReadLinks and an empty address alike. In both
        // cases opened stays false, as it does when OpenMail reports failure, and the one tip
        // below serves them all.
        if (ReadLinks()?.Mail is { Length: > 0 } mail) opened = Platform.OpenMail(mail);
        else Log.Error("Config/links has no mail address: the e-mail button opens nothing");
        if (!opened) Tools.Tip(this.Services().Texts.Get(TextIds.MailNotOpened, 0, 0));
    }

    void Privacy() => OpenLink();
    void Terms() => OpenLink();

    /// <summary>The one page that the terms and privacy buttons open, from assets/Config/links.json.</summary>
    public static string? LinkAddress() => ReadLinks()?.Url;

    /// <summary>
    /// Nothing is cached, so an edited file takes effect at the next click. Only PlainJsonException
    /// is turned into null; other exceptions pass on to the caller.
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
        // A null address skips the platform call and goes straight to the tip. The method is
        // static and has no component to ask for services, hence GameServices.Current for the
        // text.
        string? url = LinkAddress();
        // The platform refuses anything but http and https and logs why; the player is told that nothing opened
        // (a desktop without a browser set up, say).
        if (url == null || !Platform.OpenUrl(url)) Tools.Tip(GameServices.Current.Texts.Get(TextIds.PageNotOpened, 0, 0));
    }

    void Close()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Hiding the dialog by any route brings the lead fish back, so Close does not have to do it.
    /// </summary>
    protected override void OnDisable() => Dialogs.BringBackLeadFish();

    /// <summary>The shape of Config/links.</summary>
    public sealed class Links
    {
        /// <summary>
        /// The JSON keys are fixed by the attributes, not by the field names, so renaming a field
        /// leaves the file readable.
        /// </summary>
        [JsonPropertyName("url")] public string Url = "";
        [JsonPropertyName("mail")] public string Mail = "";
    }
}
