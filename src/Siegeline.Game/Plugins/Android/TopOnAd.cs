using System.Collections;
using System.Text.Json;
using Siegeline.Engine;

/// <summary>
/// The bridge to the ad service on the app's Android side. At start it downloads the
/// service's identifiers (a JSON file named after the app's identifier) and hands them to
/// the app's main activity class; afterwards the level flow asks it for an interstitial on
/// every move to the next level. Where there is no Java side (the desktop) it stays
/// uninitialised and every show request returns at once.
/// </summary>
public class TopOnAd : Behaviour
{
    /// <summary>The ad service's identifiers, filled from the configuration file by member name.</summary>
    public class TopOnParam
    {
        public string appId = "";
        public string appKey = "";
        public string rewardId = "";
        public string InterstitiaId = "";
    }

    private static IJavaClass _tradPluseUtilsClass;

    // Build settings, set by the scene that holds the bridge. The base address ends in a slash.
    public static string configBaseAddress = "";
    public static string mainActivityClassName = "";

    // The engine's own Java player class and its field holding the running activity.
    public const string PlayerClassName = "org.siegeline.engine.SiegelinePlayer";
    public const string CurrentActivityField = "currentActivity";

    /// <summary>The bridge has handed the identifiers to the ad service.</summary>
    public static bool IsInitialised => _tradPluseUtilsClass != null;

    /// <summary>Where the configuration of this app lives: base address, app identifier, ".json".</summary>
    public static string ConfigurationAddress(string baseAddress, string appIdentifier) => baseAddress + appIdentifier + ".json";

    protected override void Start()
    {
        StartRoutine(FetchConfigurationAndInit());
    }

    private IEnumerator FetchConfigurationAndInit()
    {
        if (string.IsNullOrWhiteSpace(configBaseAddress))
        {
            Log.Info("Ads: no ad configuration address is set in this build; advertisements are off.");
            yield break;
        }

        var url = ConfigurationAddress(configBaseAddress, Application.Identifier);
        var request = WebRequest.Get(url);
        yield return request;

        if (request.Error.Length != 0)
        {
            Log.Error($"Ads: the ad configuration {UrlSafety.ForLog(url)} could not be downloaded: {request.Error}");
            yield break;
        }

        var param = new TopOnParam();
        try
        {
            JsonRecord.FromJsonOverwrite(request.Text, param);
        }
        catch (JsonException ex)
        {
            // The body holds the service's key: say where it went wrong, never what it says.
            var where = ex.LineNumber is { } line ? $" (line {line + 1}, byte {ex.BytePositionInLine ?? 0})" : "";
            Log.Error($"Ads: the ad configuration {UrlSafety.ForLog(url)} is not a JSON object of identifiers{where}; advertisements are off.");
            yield break;
        }
        param.appId ??= "";
        param.appKey ??= "";
        param.rewardId ??= "";
        param.InterstitiaId ??= "";
        OnInitClass(param);
    }

    /// <summary>Hands the identifiers, with the running activity, to the app's main activity class.</summary>
    public static void OnInitClass(TopOnParam param)
    {
        if (param == null) return;
        var bridge = World.Current?.JavaBridge;
        if (bridge == null || !bridge.IsAvailable)
        {
            Log.Info("Ads: this platform has no Java side for the ad service; advertisements are off.");
            return;
        }
        try
        {
            var player = bridge.FindClass(PlayerClassName);
            var activity = player?.GetStaticField(CurrentActivityField);
            var main = string.IsNullOrWhiteSpace(mainActivityClassName) ? null : bridge.FindClass(mainActivityClassName);
            if (main == null)
            {
                Log.Error($"Ads: the main activity class '{mainActivityClassName}' was not found; advertisements are off.");
                return;
            }
            _tradPluseUtilsClass = main;
            main.CallStatic("Init", activity, param.appId, param.appKey, param.rewardId, param.InterstitiaId);
        }
        catch (Exception ex)
        {
            // Only the kind of failure: the message of a failed call may echo its arguments.
            Log.Error($"Ads: initialising the ad service failed ({ex.GetType().Name}).");
        }
    }

    /// <summary>Always the interstitial: every move to the next level asks for one.</summary>
    public static void ShowRandomAd() => ShowInterstitialAd();

    public static void ShowInterstitialAd() => CallMainActivity("ShowInterstitial");

    public static void ShowVideo() => CallMainActivity("ShowVideo");

    private static void CallMainActivity(string method)
    {
        var cls = _tradPluseUtilsClass;
        if (cls == null) return;
        try
        {
            cls.CallStatic(method);
        }
        catch (Exception ex)
        {
            // Whatever the ad service makes of a call is its own business; the game goes on.
            Log.Error($"Ads: {method} failed ({ex.GetType().Name}).");
        }
    }
}
