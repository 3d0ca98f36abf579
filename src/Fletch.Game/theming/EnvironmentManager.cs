using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Sets the scenery for the level being played: on creation the first entry of
/// <see cref="_EnvDetails"/> that lists the level index sets the sun's shadow strength, switches on
/// its objects to enable and then switches off its objects to disable (one in both ends off).
/// </summary>
/// <remarks>
/// A level file cannot refer to the main scene's light, so an empty <see cref="_DirectionalLight"/>
/// means the scene's sun: the first enabled directional light of the scene, the one the renderer
/// lights the scene with.
/// </remarks>
public class EnvironmentManager : Behaviour
{
    [Serializable]
    public class EnvDetail
    {
        public float _ShadowStrength;
        public List<GameObject> _ObjsToEnable = new();
        public List<GameObject> _ObjsToDisable = new();
        public List<int> _Levels = new();
    }

    public Light? _DirectionalLight;
    public List<EnvDetail> _EnvDetails = new();

    public override void Awake()
    {
        if (LevelIndexList.CurrentLevel is not { } level) return;
        var entry = _EnvDetails.FirstOrDefault(d => d is not null && d._Levels.Contains(level));
        if (entry is null) return;
        var light = _DirectionalLight ? _DirectionalLight : SceneSun();
        if (light) light.ShadowStrength = entry._ShadowStrength;
        foreach (var go in entry._ObjsToEnable)
            if (go) go.SetActive(true);
        foreach (var go in entry._ObjsToDisable)
            if (go) go.SetActive(false);
    }

    /// <summary>The first enabled directional light among the scene's active objects, or null.</summary>
    public static Light? SceneSun()
        => FindObjectsOfType<Light>().FirstOrDefault(l => l.Enabled && l.Type == LightType.Directional);
}
