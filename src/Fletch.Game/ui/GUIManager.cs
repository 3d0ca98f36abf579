using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The actions bound to the pause and settings menus: pause and resume (the pause button, and on
/// the desktop Space or P to toggle and Escape for the menu), restart the level, reset all
/// progress after a confirmation, rate the game in the platform's store, the privacy policy
/// (its button shown only when a link is configured) and the maker's social page. The four
/// links come from configuration (<see cref="MenuLinks"/>) at construction; scene data may
/// override them. Links go through the platform's opener (<see cref="Application.OpenURL"/>),
/// which decides what it can open: the desktop one opens only http and https links.
/// </summary>
public class GUIManager : Behaviour
{
    public string _PlayStoreURL;
    public string _AppStoreURL;
    public string _PrivacyPolicyURL;
    public string _InstagramPageURL;
    public GameObject? _PauseMenu;
    public GameObject? _ResetConfirmation;
    public GameObject? _PrivacyButton;

    public GUIManager()
    {
        var links = MenuLinks.Current;
        _PlayStoreURL = links.PlayStore;
        _AppStoreURL = links.AppStore;
        _PrivacyPolicyURL = links.PrivacyPolicy;
        _InstagramPageURL = links.InstagramPage;
    }

    public bool IsPaused => Time.Paused;

    public override void Start()
    {
        Live(_PrivacyButton)?.SetActive(!string.IsNullOrWhiteSpace(_PrivacyPolicyURL));
    }

    // The key handler, made once for every enable and disable.
    private Action<Key>? _onKey;

    public override void OnEnable() => Input.KeyPressed += _onKey ??= OnKey;

    public override void OnDisable() => Input.KeyPressed -= _onKey;

    /// <summary>The desktop's keys: Space and P pause and resume, Escape opens the menu or steps back out of it.</summary>
    private void OnKey(Key key)
    {
        if (key == Key.Escape && _ResetConfirmation && _ResetConfirmation.ActiveSelf) CancelReset();
        else TogglePause();
    }

    /// <summary>Freezes the game where it is (see <see cref="Time.Paused"/>) and shows the pause menu.</summary>
    public void PauseGame()
    {
        if (!Time.Paused) Log.Info("game paused: " + Where());
        Time.Paused = true;
        Live(_PauseMenu)?.SetActive(true);
    }

    /// <summary>Carries on exactly as before the pause: the speed, the freeze before the first touch, everything.</summary>
    public void ResumeGame()
    {
        if (Time.Paused) Log.Info("game resumed: " + Where());
        Time.Paused = false;
        Live(_ResetConfirmation)?.SetActive(false);
        Live(_PauseMenu)?.SetActive(false);
    }

    /// <summary>What the pause and resume log lines record: the score and where the arrow is.</summary>
    private static string Where()
    {
        var arrow = GameManager.Instance ? GameManager.Instance._ArrowController : null;
        var p = arrow ? arrow.Transform.Position : System.Numerics.Vector3.Zero;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"score {GameReport.Score:0.##}, arrow at ({p.X:0.###}, {p.Y:0.###}, {p.Z:0.###})");
    }

    public void TogglePause()
    {
        if (Time.Paused) ResumeGame();
        else PauseGame();
    }

    /// <summary>The same level from its start.</summary>
    public void RestartLevel() => Reload();

    /// <summary>RESET PROGRESS asks first.</summary>
    public void AskResetProgress()
    {
        if (_ResetConfirmation) _ResetConfirmation.SetActive(true);
        else ResetEverything();
    }

    public void CancelReset()
    {
        Live(_ResetConfirmation)?.SetActive(false);
    }

    /// <summary>
    /// Forgets every player preference (level, tutorial, sound, music and vibration settings go
    /// back to their defaults), returns to normal speed and reloads the scene. The save file stays.
    /// </summary>
    public void ResetEverything()
    {
        PlayerPrefs.DeleteAll();
        Reload();
    }

    private static void Reload()
    {
        Time.TimeScale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().Name);
    }

    /// <summary>
    /// The store page that fits the platform: the App Store link on an iPhone and in the authoring
    /// environment, the Android store link on Android, nothing on a platform without a store.
    /// </summary>
    public void RateUs()
    {
        switch (Application.Platform)
        {
            case RuntimePlatform.IPhonePlayer:
            case RuntimePlatform.Editor:
                Open(_AppStoreURL);
                break;
            case RuntimePlatform.Android:
                Open(_PlayStoreURL);
                break;
        }
    }

    public void OpenPrivacyPolicy() => Open(_PrivacyPolicyURL);

    public void OpenInstagramPage() => Open(_InstagramPageURL);

    /// <summary>An unset link has nothing to open.</summary>
    private static void Open(string? url)
    {
        if (!string.IsNullOrWhiteSpace(url)) Application.OpenURL(url.Trim());
    }
}
