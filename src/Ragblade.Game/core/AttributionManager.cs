using Ragblade.Engine.Scenes;
using Ragblade.Engine.Services;

namespace Ragblade.Game;

/// <summary>Connects the install attribution at start and again whenever the player comes back to the app.</summary>
public class AttributionManager : Component
{
    private static AttributionManager? instance;
    private bool _listening;

    public static AttributionManager? Instance => instance;

    protected override void Awake()
    {
        if (SingleInstance.Claim(ref instance, this))
        {
            Runtime.PauseChanged += OnApplicationPause;
            _listening = true;
        }
    }

    protected override void Start() => ConnectAttribution();

    protected override void OnDestroy()
    {
        if (_listening)
        {
            Runtime.PauseChanged -= OnApplicationPause;
            _listening = false;
        }

        SingleInstance.Release(ref instance, this);
    }

    /// <summary>Without a key or a service there is nothing to connect; the host said so once when it started.</summary>
    public void ConnectAttribution()
    {
        if (Runtime.Services.Get<IAttributionService>() is not { } service || Runtime.Services.Get<ApiKey>() is not { } key)
        {
            return;
        }

        var client = service.GetClient(key);
        client.AppStoreType = AppStoreType.GooglePlay;
        client.Connect();
    }

    private void OnApplicationPause(bool paused)
    {
        if (!paused)
        {
            ConnectAttribution();
        }
    }
}
