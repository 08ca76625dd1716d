using Ragblade.Engine.Diagnostics;
using Ragblade.Engine.Services;
using Ragblade.Engine.Storage;

namespace Ragblade.Game.LocalServices;

/// <summary>
/// The attribution service of this machine: one client per API key. The first connection ever
/// reports the install, later ones the app's opening; all of it goes to the log, the key masked.
/// </summary>
public sealed class LocalAttribution(ISettingsStore store, Log log) : IAttributionService
{
    public const string InstalledKey = "service.attributionInstalled";

    private readonly Dictionary<ApiKey, Client> _clients = [];

    public IAttributionClient GetClient(ApiKey apiKey)
    {
        if (!_clients.TryGetValue(apiKey, out var client))
        {
            client = new Client(this, apiKey);
            _clients[apiKey] = client;
        }

        return client;
    }

    private string Report()
    {
        if (store.GetInt(InstalledKey) != 0)
        {
            return "open";
        }

        store.SetInt(InstalledKey, 1);
        return "install";
    }

    private sealed class Client(LocalAttribution service, ApiKey key) : IAttributionClient
    {
        private AppStoreType? _appStoreType;

        public AppStoreType AppStoreType
        {
            get => _appStoreType ?? AppStoreType.GooglePlay;
            set
            {
                if (_appStoreType != value)
                {
                    _appStoreType = value;
                    service.Log($"attribution: client {key.Masked} reports to the {value} store");
                }
            }
        }

        public void Connect() => service.Log($"attribution: client {key.Masked} connected, {service.Report()} reported");
    }

    private void Log(string line) => log.Info(line);
}
