using System.Text.Json.Serialization;
using Reef;

namespace Shoal;

/// <summary>
/// Settings: music, sound and vibration switches, kept in the record (the audio service reads the live copies), the
/// window's fullscreen switch (the window keeps that one itself, with its place and size), and the buttons for the
/// rating dialog, the terms, the privacy notice and e-mail contact.
/// </summary>
public sealed class SettingsDialog : Component, IUpdate
{
    /// <summary>What the scene builder made for the dialog: each switch is a button with its icon.</summary>
    public sealed class Widgets
    {
        public required Button VibrationButton { get; init; }
        public required Image VibrationIcon { get; init; }
        public required Button MusicButton { get; init; }
        public required Image MusicIcon { get; init; }
        public required Button SoundButton { get; init; }
        public required Image SoundIcon { get; init; }
        public required Button FullscreenButton { get; init; }
        public required Image FullscreenIcon { get; init; }
        public required Button RateButton { get; init; }
        public required Button EmailButton { get; init; }
        public required Button PrivacyButton { get; init; }
        public required Button TermsButton { get; init; }
        public required Button BackButton { get; init; }
    }

    Widgets _ui = null!;
    RecordStore Store = null!;
    public bool VibrationOn;
    public bool MusicOn;
    public bool SoundOn;
    bool _shownFullscreen;

    /// <summary>Takes the widgets from the builder that made them, before the dialog is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        Store = this.Services().Game.Store;
        var ui = _ui;
        ui.VibrationButton.onClick.AddListener(OnVibrationClicked);
        ui.MusicButton.onClick.AddListener(OnMusicClicked);
        ui.SoundButton.onClick.AddListener(OnSoundClicked);
        ui.FullscreenButton.onClick.AddListener(OnFullscreenClicked);
        ui.RateButton.onClick.AddListener(OpenRating);
        ui.EmailButton.onClick.AddListener(OnEmailClicked);
        ui.PrivacyButton.onClick.AddListener(Privacy);
        ui.TermsButton.onClick.AddListener(Terms);
        ui.BackButton.onClick.AddListener(Close);
        ShowSwitches();
        ShowFullscreen();
    }

    protected override void OnEnable() => ShowFullscreen();

    // F11 and Alt+Enter switch the window while the dialog is open: the switch follows.
    public void Update()
    {
        if (Scene.Window.Fullscreen != _shownFullscreen) ShowFullscreen();
    }

    void ShowFullscreen()
    {
        _shownFullscreen = Scene.Window.Fullscreen;
        Show(_ui.FullscreenButton, _ui.FullscreenIcon, _shownFullscreen, "icon_fullscreen1", "icon_fullscreen2");
    }

    void OnFullscreenClicked()
    {
        Scene.Window.SetFullscreen(!Scene.Window.Fullscreen);
        ShowFullscreen();
    }

    /// <summary>Copies the switches from the record and shows them; starts or stops the music to match.</summary>
    public void ShowSwitches()
    {
        var data = Store.Record;
        VibrationOn = data.VibrationOn;
        MusicOn = data.MusicOn;
        SoundOn = data.SoundOn;

        var ui = _ui;
        Show(ui.VibrationButton, ui.VibrationIcon, VibrationOn, "icon_vibation1", "icon_vibation2");
        if (MusicOn) this.Services().Audio.PlayMusic();
        else this.Services().Audio.StopMusic();
        Show(ui.MusicButton, ui.MusicIcon, MusicOn, "icon_music1", "icon_music2");
        Show(ui.SoundButton, ui.SoundIcon, SoundOn, "icon_sound1", "icon_sound2");
    }

    void Show(Button button, Image icon, bool on, string iconOn, string iconOff)
    {
        var picture = button.GetComponent<Image>();
        if (picture != null) picture.Sprite = SwitchIcon(on ? "bt_on" : "bt_off");
        icon.Sprite = SwitchIcon(on ? iconOn : iconOff);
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
