using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.social;

/// <summary>
/// The system share dialog, and before it the write-storage permission: the player is asked in a
/// native dialog first, and only then the system's permission request is raised.
/// </summary>
public class SocialWrapper : Component
{
    /// <summary>Time between a granted permission and the answer, so the system request has closed.</summary>
    public const float GrantedAnswerDelay = 0.125f;

    /// <summary>Hosts the delayed answer; set when the component is created.</summary>
    public static SocialWrapper? Singleton;

    private static IShareService? _shareClient;

    private static IShareService? ShareClient
    {
        get
        {
            var current = NativeServices.Share;
            if (_shareClient == null || (current != null && current != _shareClient)) _shareClient = current;
            return _shareClient;
        }
    }

    protected override void Awake() => Singleton = this;

    protected override void OnDestroy()
    {
        if (Singleton == this) Singleton = null;
    }

    /// <summary>Makes sure the write permission is held; ends with exactly one call of <paramref name="callback"/>.</summary>
    public static void RequestForSharingDialog(string title, string message, string okButton, string cancelButton, Action<bool> callback)
    {
        var permissions = NativeServices.Permissions;
        // Without runtime permissions there is nothing to ask for.
        if (permissions == null || permissions.IsGranted(AndroidPermissions.WriteExternalStorage))
        {
            callback?.Invoke(true);
            return;
        }
        var dialogs = NativeServices.Dialogs;
        if (dialogs == null)
        {
            Log.Error("SocialWrapper: no dialog presenter; the permission cannot be asked for");
            callback?.Invoke(false);
            return;
        }
        dialogs.ShowConfirm(title, message,
            okButton, () => RequestPermission(permissions, callback),
            cancelButton, () =>
            {
                Log.Info(cancelButton + " button pressed");
                callback?.Invoke(false);
            });
    }

    private static void RequestPermission(IPermissionService permissions, Action<bool> callback)
    {
        permissions.Request(new[] { AndroidPermissions.WriteExternalStorage }, responses =>
        {
            bool granted = false;
            if (responses != null)
            {
                foreach (var response in responses)
                {
                    Log.Info("RequestPermissions:" + response.Permission + " / " + response.GrantState);
                    if (response.Permission == AndroidPermissions.WriteExternalStorage && response.GrantState == PermissionGrantState.Granted)
                        granted = true;
                }
            }
            if (!granted)
            {
                callback?.Invoke(false);
                return;
            }
            var host = Singleton;
            if (host == null || !host.IsAlive || !host.SceneObject.ActiveInHierarchy)
            {
                // A delayed call without a live host would be dropped and the caller never answered.
                Log.Warning("SocialWrapper: no active instance for the delayed answer; answering at once");
                callback?.Invoke(true);
                return;
            }
            EngineTools.InvokeDelayed(host, GrantedAnswerDelay, () => callback?.Invoke(true));
        });
    }

    /// <summary>Opens the share dialog and logs how it went.</summary>
    public static void ShowSharingDialog(string text, string url, Picture? texture) =>
        ShowSharingDialog(text, url, texture, result =>
        {
            if (result.Success) Log.Info("Sharing started ");
            else Log.Warning("Failed to share: " + result.ErrorMessage);
        });

    /// <summary>Opens the share dialog with the text, the link and the picture; <paramref name="callback"/> gets the platform's result.</summary>
    public static void ShowSharingDialog(string text, string url, Picture? texture, Action<ServiceResult> callback)
    {
        var client = ShareClient;
        if (client == null)
        {
            callback?.Invoke(ServiceResult.Fail("no share service"));
            return;
        }
        var request = new ShareRequest
        {
            Text = text,
            Url = url,
            Images = texture == null ? Array.Empty<Picture>() : new[] { texture },
        };
        client.Share(request, callback);
    }
}
