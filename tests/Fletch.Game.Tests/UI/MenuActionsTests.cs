/*
 * Tests what the menu buttons do: pause and resume, reset, and opening store, privacy and social
 * links. Most tests load a small scene with a GUIManager, call the button's method and read the
 * result from Time, PlayerPrefs or the host's list of opened URLs. The link tests point the game
 * at a temporary data folder through DataFolder, which has to exist before the GUIManager is
 * created. Data path and environment variables are shared by the whole process, so these tests
 * restore what they change.
 */
using Fletch.Engine;
using Fletch.Game.Tests.Flow;

namespace Fletch.Game.Tests.UI;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because an
/// environment variable changed by one test is visible to others in the process.
/// </summary>
[Collection(EnvironmentCollection.Name)]
public class MenuActionsTests
{
    private static GUIManager Menu() => new GameObject("Menu").AddComponent<GUIManager>();

    [Fact]
    public void A_pause_holds_whatever_the_game_sets_meanwhile_and_resume_carries_on_at_the_games_speed()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        GUIManager menu = null!;
        host.Load("menu", _ => menu = Menu());
        host.Step();
        Time.TimeScale = 0.2f; // slow motion of a held steering touch
        menu.PauseGame();
        float gameTime = Time.GameTime;
        // The pause must win over this assignment yet remember it: time stays frozen for the 30
        // steps, and resuming gives 1, not the 0.2 that was set before the pause.
        Time.TimeScale = 1f; // a delayed speed change that lands during the pause
        host.Step(30);
        Assert.Equal(gameTime, Time.GameTime);
        Assert.Equal(0f, Time.FrameDeltaTime);
        menu.ResumeGame();
        Assert.Equal(1f, Time.TimeScale);
        host.Step();
        Assert.True(Time.GameTime > gameTime);
    }

    [Theory]
    [InlineData("https://p.example.com/privacy", true)]
    [InlineData("", false)]
    [InlineData("   ", false)]
    public void The_privacy_button_shows_only_with_a_link(string link, bool shown)
    {
        using var host = new HeadlessHost(GameModule.Headless());
        GameObject button = null!;
        host.Load("menu", _ =>
        {
            var menu = Menu();
            // Link and button are set before the first step, because the button's visibility is
            // decided by the time that step ends. A link of spaces counts as none.
            menu._PrivacyPolicyURL = link;
            button = new GameObject("Privacy");
            menu._PrivacyButton = button;
        });
        host.Step();
        Assert.Equal(shown, button.ActiveSelf);
    }

    [Fact]
    public void Reset_forgets_every_preference_and_reloads_the_scene_but_keeps_the_save_file()
    {
        // Counts runs of the scene callback, so a value of 2 after the reset proves that the scene
        // was built again.
        int builds = 0;
        var source = new CodeSceneSource().Add(LevelFixture.SceneName, _ =>
        {
            builds++;
            LevelFixture.Build(levels: 3);
            new GameObject("Sound").AddComponent<SoundManager>();
            Menu();
        });
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [source] }));
        // The settings are stored as 0 so that the reset shows: without stored values the sound
        // manager comes back with 1, 1 and true.
        foreach (var key in new[] { DataStrings._MusicVolume, DataStrings._SFXVolume, DataStrings._Vibrations, DataStrings._Tutorial })
            PlayerPrefs.SetInt(key, 0);
        PlayerPrefs.SetInt(DataStrings._Level, 9);
        var save = Path.Combine(Application.PersistentDataPath, "PlayerData.save");
        File.WriteAllText(save, "kept");
        host.Load(LevelFixture.SceneName);
        host.Step();
        // Confirms that the stored level was in use before the reset; otherwise the later value of
        // 1 would prove nothing.
        Assert.Equal(9, LevelManager.Instance!._ExternalLevel);
        Time.TimeScale = 0f; // reset is pressed from the pause menu

        EngineObject.FindObjectOfType<GUIManager>()!.ResetEverything();
        host.Step(2);
        Assert.Equal(2, builds);
        Assert.Equal(1f, Time.TimeScale);
        // Instance is read again because the reload has built a new scene. With the preference
        // gone, the level falls back to 1.
        Assert.Equal(1, LevelManager.Instance!._ExternalLevel);
        Assert.False(PlayerPrefs.HasKey(DataStrings._Tutorial));
        var sound = SoundManager.Instance!;
        Assert.Equal((1, 1, true), (sound._MusicVolume, sound._SFXVolume, sound._Vibration));
        Assert.Equal("kept", File.ReadAllText(save));
    }

    /// <summary>
    /// A null link means that the list of opened URLs must stay empty. The editor goes to the App
    /// Store link, the same as an iPhone.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, "market://details?id=test")]
    [InlineData(RuntimePlatform.IPhonePlayer, "itms-apps://store.example.com/app/id1")]
    [InlineData(RuntimePlatform.Editor, "itms-apps://store.example.com/app/id1")]
    [InlineData(RuntimePlatform.LinuxPlayer, null)]  // no store on the desktop: nothing opens
    [InlineData(RuntimePlatform.WindowsPlayer, null)]
    [InlineData(RuntimePlatform.OSXPlayer, null)]
    public void Rate_us_opens_the_store_of_the_platform(RuntimePlatform platform, string? link)
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { Platform = platform }));
        GUIManager menu = null!;
        host.Load("menu", _ =>
        {
            menu = Menu();
            menu._PlayStoreURL = "market://details?id=test";
            menu._AppStoreURL = "itms-apps://store.example.com/app/id1";
        });
        host.Step();
        menu.RateUs();
        Assert.Equal(link is null ? [] : [link], host.Urls.Opened);
    }

    [Fact]
    public void The_links_come_from_configuration_and_scene_data_may_override_them()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        // Must come before the menu is created, since a GUIManager picks up its links on creation.
        using var data = new DataFolder();
        data.Write("""{"playStoreUrl": "market://details?id=a", "appStoreUrl": "itms-apps://s.example.com/app/id2", "privacyPolicyUrl": "https://p.example.com/", "instagramPageUrl": "instagram://user?username=b"}""");
        GUIManager menu = null!;
        host.Load("menu", _ => menu = Menu());
        host.Step();
        Assert.Equal(("market://details?id=a", "itms-apps://s.example.com/app/id2", "https://p.example.com/", "instagram://user?username=b"),
            (menu._PlayStoreURL, menu._AppStoreURL, menu._PrivacyPolicyURL, menu._InstagramPageURL));
        menu.OpenPrivacyPolicy();
        // Assigning the field after creation stands for scene data, and the button must use this
        // value instead of the configured one.
        menu._InstagramPageURL = "https://social.example.com/fletch";
        menu.OpenInstagramPage();
        menu._PrivacyPolicyURL = "  ";
        menu.OpenPrivacyPolicy(); // an unset link opens nothing
        // The list holds two entries in call order, so the blank link opened nothing.
        Assert.Equal(["https://p.example.com/", "https://social.example.com/fletch"], host.Urls.Opened);
    }

    /// <summary>
    /// "[1, 2]" is valid JSON with the wrong shape, so a check for parse errors alone would not
    /// cover it. For null the config folder exists but holds no file.
    /// </summary>
    [Theory]
    [InlineData(null)]          // no file
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void Missing_or_broken_link_configuration_leaves_the_links_empty_and_says_so(string? file)
    {
        using var host = new HeadlessHost(GameModule.Headless());
        using var data = new DataFolder();
        if (file is not null) data.Write(file);
        // Created directly, with no scene or step, which shows that the links are filled in during
        // construction.
        var menu = new GUIManager();
        Assert.Equal(["", "", "", ""], new[] { menu._PlayStoreURL, menu._AppStoreURL, menu._PrivacyPolicyURL, menu._InstagramPageURL });
        Assert.True(host.LogSink.Contains("No menu links"));
    }

    [Fact]
    public void An_environment_variable_overrides_a_configured_link()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        using var data = new DataFolder();
        data.Write("""{"playStoreUrl": "market://details?id=a", "privacyPolicyUrl": "https://p.example.com/"}""");
        // Must be set before the GUIManager is created. It replaces the privacy link alone; the
        // store link still comes from the file.
        Environment.SetEnvironmentVariable(MenuLinks.PrivacyPolicyVariable, "https://other.example.com/privacy");
        try
        {
            var menu = new GUIManager();
            Assert.Equal("https://other.example.com/privacy", menu._PrivacyPolicyURL);
            Assert.Equal("market://details?id=a", menu._PlayStoreURL);
        }
        finally
        {
            // Setting the variable to null removes it from the process, even when an assertion
            // above has failed.
            Environment.SetEnvironmentVariable(MenuLinks.PrivacyPolicyVariable, null);
        }
    }

    [Fact]
    public void The_shipped_configuration_holds_the_store_and_social_links_and_no_privacy_page_yet()
    {
        // Climbs from the test's output folder to the one holding the solution file. Parent is
        // null above the root, so the loop ends there and the next assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Fletch.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        using var host = new HeadlessHost(GameModule.Headless());
        var previous = Application.DataPath;
        // Has to be in place before MenuLinks.Current is read, so that the links come from the
        // repository's own content folder.
        Application.DataPath = Path.Combine(dir!.FullName, "content");
        try
        {
            var links = MenuLinks.Current;
            Assert.StartsWith("market://details?id=", links.PlayStore);
            Assert.StartsWith("itms-apps://", links.AppStore);
            Assert.Matches(@"/id\d+$", links.AppStore);
            Assert.Equal("", links.PrivacyPolicy); // no page yet: the menu hides its button
            Assert.StartsWith("instagram://user?username=", links.InstagramPage);
        }
        finally
        {
            Application.DataPath = previous;
        }
    }

    /// <summary>A temporary data folder for the game, restored on dispose.</summary>
    private sealed class DataFolder : IDisposable
    {
        /// <summary>
        /// Captured by the field initializer, before the constructor body replaces the path.
        /// </summary>
        private readonly string _previous = Application.DataPath;
        /// <summary>
        /// The GUID gives each instance its own folder, so leftovers from another run cannot be
        /// read by mistake.
        /// </summary>
        private readonly string _root = Path.Combine(Path.GetTempPath(), "fletch-links-" + Guid.NewGuid().ToString("N"));

        public DataFolder()
        {
            // Write depends on this folder, because File.WriteAllText does not create missing
            // directories.
            Directory.CreateDirectory(Path.Combine(_root, "config"));
            Application.DataPath = _root;
        }

        public void Write(string json) => File.WriteAllText(Path.Combine(_root, MenuLinks.RelativePath), json);

        public void Dispose()
        {
            // The path is put back before the deletion, so the game does not keep pointing at a
            // removed folder if deleting fails.
            Application.DataPath = _previous;
            // An IOException, for example from a file still in use, leaves a temporary folder
            // behind but does not fail the test.
            try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
        }
    }
}
