/*
 * Fills a menu window with the game's name and version, a list of libraries with their licences,
 * the places its files are kept, a web link and a button that opens the data folder. Show does the
 * building from top to bottom, moving a running y past each row, while the link and the folder
 * button sit at fixed places below. Paths and names are read from the world's platform each time
 * the window is shown. Pressing the folder button later runs OpenDataFolder, which reads the
 * folder again and reports a failure to the player.
 */
namespace Zelquin.Game.Menu;

using System.Numerics;
using System.Reflection;
using Zelquin.Engine.Core;
using Zelquin.Engine.Platform;
using Zelquin.Engine.Ui;

/// <summary>The About window of the settings row: the game's version, the libraries it is made with and their licences, and where its files are kept.</summary>
public static class AboutWindow
{
    public const string Name = "AboutWindow";

    /// <summary>The libraries the game ships with, and their licences.</summary>
    public static readonly (string Library, string Licence)[] Libraries =
    [
        ("raylib and Raylib-cs", "zlib licence"),
        ("Jitter2", "MIT licence"),
        ("Microsoft.Data.Sqlite", "MIT licence"),
        ("SQLitePCLRaw", "Apache License 2.0"),
        ("SQLite", "public domain"),
        (".NET runtime", "MIT licence"),
    ];

    /// <summary>The game's version, as its build stamps it.</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(AboutWindow).Assembly;
            // The informational version comes first, then the assembly's numeric version, then
            // "1.0.0", so the result is never null.
            var version = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "1.0.0";
            // Build metadata after a plus sign is cut off: "1.4.0+abc" has its plus at 5 and gives
            // "1.4.0". Without a plus IndexOf gives -1 and the text is kept whole.
            var plus = version.IndexOf('+', StringComparison.Ordinal);
            return plus >= 0 ? version[..plus] : version;
        }
    }

    public static MenuWindow Show(World world)
    {
        var files = world.Platform.Files;
        // Short enough to clear the ad banner at the foot of a small window, and raised a little off it.
        var window = MenuWindow.Open(world, Name, "ABOUT", new Vector2(960, 1560));
        world.Build(() =>
        {
            window.Panel!.AnchoredPosition = new Vector2(0, 40);
            var name = world.Platform.Identifiers.ProductName;
            var version = window.AddText("AboutVersion", name + "  version " + Version, 54, 170, 80);
            version.Color = Color.White;

            var heading = window.AddText("AboutLibrariesTitle", "MADE WITH", 46, 280, 70);
            heading.Color = MenuWindow.TitleColor;
            // Six libraries at 60 each take y from 350 to 710, the files title lands at 740 and
            // the first file row at 820. Another library pushes these rows 60 lower, but not the
            // link or the folder button.
            var y = 350f;
            foreach (var (library, licence) in Libraries)
            {
                var line = window.AddText("AboutLibrary", library + ": " + licence, 40, y, 58);
                line.Outline = false;
                y += 60f;
            }

            y += 30f;
            var filesTitle = window.AddText("AboutFilesTitle", "YOUR FILES", 46, y, 70);
            filesTitle.Color = MenuWindow.TitleColor;
            y += 80f;
            // An empty data folder means there are no paths to list, so one sentence takes the
            // place of the three path rows.
            if (string.IsNullOrEmpty(files.DataFolder))
            {
                window.AddText("AboutDataFolder", "Kept in memory only: nothing is saved.", 38, y, 56);
            }
            else
            {
                AddPath(window, "AboutDataFolder", "Save and events", files.DataFolder, ref y);
                AddPath(window, "AboutSettingsFile", "Settings", files.SettingsFile, ref y);
                AddPath(window, "AboutLogFile", "Log", files.LogFile, ref y);
            }

            // The link button opens the address written on its label.
            var link = Widgets.CreateButton(window.Panel!.Transform, "WebPageButton", world.Platform.Identifiers.WebPage, Sprite.Pill, MenuWindow.ButtonGreen, new Vector2(820, 110), AnchorPreset.Center, new Vector2(0, -470));
            link.SceneObject.AddComponent<URLButton>();

            // The address keeps a margin inside its pill rather than filling it edge to edge.
            if (link.Transform.Find("WebPageButtonText")?.Owner.GetComponent<Text>() is { } address)
            {
                address.FontSize = 36;
                // The negative size is an inset from the 820 by 110 pill, leaving the text 700 by
                // 100.
                address.GetComponent<RectTransform>()!.SizeDelta = new Vector2(-120, -10);
            }

            var open = window.AddButton("OpenDataFolderButton", "OPEN DATA FOLDER", MenuWindow.ButtonBlue, -620, () => OpenDataFolder(world), 640, 140);
            // Without a data folder there is nothing to open, so the button stays visible but
            // can't be pressed.
            open.Interactable = !string.IsNullOrEmpty(files.DataFolder);
        });
        return window;
    }

    /// <summary>
    /// Adds a dim label with its path below, and moves the caller's y by 48 + 64 = 112, ready for
    /// the next pair.
    /// </summary>
    private static void AddPath(MenuWindow window, string name, string label, string path, ref float y)
    {
        var title = window.AddText(name + "Label", label, 36, y, 50);
        title.Color = Color.White.WithAlpha(0.75f);
        title.Outline = false;
        y += 48f;
        var value = window.AddText(name, path, 36, y, 52, TextAlignment.Center, 50);
        value.Outline = false;
        y += 64f;
    }

    private static void OpenDataFolder(World world)
    {
        var folder = world.Platform.Files.DataFolder;
        var opened = world.Platform.Folders.OpenFolder(folder);
        // Recorded before the result is checked, so failed attempts are traced too.
        world.Trace.Record("folder", "path", folder, "opened", opened);
        if (!opened)
        {
            world.Log.Warning($"Could not open the data folder {folder}.");
            Toast.Show(world, "The folder could not be opened.");
        }
    }
}
