using Colvia.Services.DeviceBridge;

namespace QumoUtilities.NativeShare;

/// <summary>Builds the share intent for a PNG of the game's own files and starts its chooser.</summary>
public sealed class AndroidNativeShare
{
    public static string Authority(Activity activity)
    {
        ArgumentNullException.ThrowIfNull(activity);
        return activity.ApplicationId + ".provider";
    }

    /// <summary>Starts the chooser; throws when there is no activity or the file is not one the provider hands out.</summary>
    public void SharePngImage(string imagePath, string headline, string shareSubject, string shareMessage)
    {
        var activity = Activity.Current ?? throw new InvalidOperationException("There is no running activity to share from.");
        var intent = new Intent();
        intent.SetAction(Intent.ActionSend);
        var file = new FileInfo(imagePath);
        var uri = FileProvider.GetUriForFile(activity, Authority(activity), file);
        intent.PutExtra(Intent.ExtraStream, uri);
        intent.SetType("image/png");
        intent.PutExtra(Intent.ExtraSubject, shareSubject);
        intent.PutExtra(Intent.ExtraText, shareMessage);
        intent.SetClipData(ClipData.NewRawUri("", uri));
        intent.AddFlags(Intent.FlagGrantReadUriPermission);
        var chooser = Intent.CreateChooser(intent, headline);
        activity.StartActivity(chooser);
    }
}
