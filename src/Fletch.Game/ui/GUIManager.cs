using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The actions bound to the pause and settings menus: pause, resume, reset all progress, rate
/// the game in the platform's store, the privacy policy and the maker's social page. The four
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

    public GUIManager()
    {
        var links = MenuLinks.Current;
        _PlayStoreURL = links.PlayStore;
        _AppStoreURL = links.AppStore;
        _PrivacyPolicyURL = links.PrivacyPolicy;
        _InstagramPageURL = links.InstagramPage;
    }

    public void PauseGame() => Time.TimeScale = 0f;

    /// <summary>Exactly normal speed, whatever slowed time before the pause.</summary>
    public void ResumeGame() => Time.TimeScale = 1f;

    /// <summary>
    /// Forgets every player preference (level, tutorial, sound, music and vibration settings go
    /// back to their defaults), returns to normal speed and reloads the scene. The save file stays.
    /// </summary>
    public void ResetEverything()
    {
        PlayerPrefs.DeleteAll();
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
