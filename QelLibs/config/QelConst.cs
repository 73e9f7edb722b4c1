namespace QelLibs;

/// <summary>
/// The service settings. Addresses, ids and credentials have no built-in value: the host supplies them at start, and the
/// chosen server region then overwrites the ones it names.
/// </summary>
public static class QelConst
{
    public static readonly bool WEBGL_PURE_AOT = true;

    /// <summary>Base of the content addresses.</summary>
    public static string CDN_URL = "";

    /// <summary>The game gateway.</summary>
    public static string SERVER_URL = "";

    /// <summary>The game gateway of builds under audit.</summary>
    public static string SERVER_AUDIT_URL = "";

    public static string SDK_ACCOUNT_BASE_URL = "";
    public static string SDK_OTHER_BASE_URL = "";
    public static string SDK_PAY_BASE_URL = "";

    /// <summary>Customer service.</summary>
    public static string SDK_CS_BASE_URL = "";

    public static string SDK_TRACKER = "";

    /// <summary>The battle-record service, which also answers the version query.</summary>
    public static string RECORD_URL = "";

    public static string PROFILER_URL = "";
    public static string AD_ID = "";
    public static string AUDIT_AD_ID = "";

    // The cloud log service. Never log or show its keys.
    public static string SLS_ENDPOINT = "";
    public static string SLS_PROJECT = "vantro-network-apac";
    public static string SLS_SECRET_KEY = "";
    public static string SLS_USER_TAG = "vantro-sea-prod";
    public static string SLS_ACCESS_KEY_ID = "";
    public static string SLS_ACCESS_KEY_SECRET = "";

    public static string GOOGLE_CLIENT_ID = "";
    public static string DEFAULT_LANGUAGE = "English";
    public static string DEFAULT_CURRENCY = "USD";
    public static string DEFAULT_REGION = "SEA";
    public static string CRASH_REPORT_DSN = "";

    /// <summary>The game's community page.</summary>
    public static string GROUP_URL = "";
}
