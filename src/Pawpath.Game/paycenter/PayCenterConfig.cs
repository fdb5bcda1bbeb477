/// <summary>
/// The address and keys of the pay center and game server: the settings file's values, or the in-process sandbox's.
/// The app fills it during start-up, from a background thread when it starts the sandbox, so it is null for a
/// moment after the game starts; read it when a request is made, never copy it at start-up.
/// </summary>
public sealed record PayCenterConfig(
    string payCenterUrl,
    string payCenterAppKey,
    string payCenterAppSecret,
    string messageEncryptKey,
    string authKey,
    bool isSandbox);
