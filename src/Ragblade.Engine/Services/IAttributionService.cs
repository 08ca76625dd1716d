namespace Ragblade.Engine.Services;

public enum AppStoreType
{
    GooglePlay,
    AppStore,
}

/// <summary>One attribution client: it reports the install, or the app's opening, when it connects.</summary>
public interface IAttributionClient
{
    AppStoreType AppStoreType { get; set; }

    void Connect();
}

/// <summary>Install attribution; keeps one client per API key.</summary>
public interface IAttributionService
{
    IAttributionClient GetClient(ApiKey apiKey);
}
