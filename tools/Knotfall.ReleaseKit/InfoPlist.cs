using System.Security;
using System.Text;

namespace Knotfall.ReleaseKit;

/// <summary>The Info.plist of Knotfall.app: what Finder and the Dock read to start it, name it and give it its icon.</summary>
public static class InfoPlist
{
    public const string BUNDLE_ID = "org.knotfall.Knotfall";
    public const string EXECUTABLE = "knotfall";
    public const string ICON_FILE = "knotfall.icns";

    /// <param name="version">The game's version; a pre-release's suffix (-beta.1) stays out of the bundle's version numbers, which macOS wants as plain numbers.</param>
    /// <param name="minimumMacOs">The lowest macOS every binary in the bundle runs on.</param>
    public static string Make(string version, Version minimumMacOs, string copyright)
    {
        var plain = version.Split('-', '+')[0];
        var entries = new (string Key, object Value)[]
        {
            ("CFBundleDevelopmentRegion", "en"),
            ("CFBundleDisplayName", "Knotfall"),
            ("CFBundleExecutable", EXECUTABLE),
            ("CFBundleIconFile", ICON_FILE),
            ("CFBundleIdentifier", BUNDLE_ID),
            ("CFBundleInfoDictionaryVersion", "6.0"),
            ("CFBundleName", "Knotfall"),
            ("CFBundlePackageType", "APPL"),
            ("CFBundleShortVersionString", plain),
            ("CFBundleVersion", plain),
            ("LSApplicationCategoryType", "public.app-category.puzzle-games"),
            ("LSMinimumSystemVersion", $"{minimumMacOs.Major}.{Math.Max(0, minimumMacOs.Minor)}"),
            ("NSHighResolutionCapable", true),
            ("NSHumanReadableCopyright", copyright),
        };
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        xml.Append("<!DOCTYPE plist PUBLIC \"-//Apple//DTD PLIST 1.0//EN\" \"http://www.apple.com/DTDs/PropertyList-1.0.dtd\">\n");
        xml.Append("<plist version=\"1.0\">\n<dict>\n");
        foreach (var (key, value) in entries)
        {
            xml.Append("\t<key>").Append(key).Append("</key>\n");
            xml.Append(value is bool b ? (b ? "\t<true/>\n" : "\t<false/>\n") : $"\t<string>{SecurityElement.Escape((string)value)}</string>\n");
        }
        xml.Append("</dict>\n</plist>\n");
        return xml.ToString();
    }
}
