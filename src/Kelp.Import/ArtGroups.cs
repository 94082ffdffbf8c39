namespace Kelp.Import;

/// <summary>
/// Which page group each image goes to, found from the content that names it: art of one scene only
/// goes to that scene's pages, art any panel shows (or that no content file names: the code asks for it
/// by name) to the interface pages, art several scenes share to the shared pages, and art named by
/// objects and tables outside scenes and panels (furniture, treasures) to the item pages.
/// </summary>
internal static class ArtGroups
{
    public const string Interface = "UI";
    public const string Shared = "Shared";
    public const string Items = "Items";
    public const string ScenePrefix = "Scene:";

    private const string SpritesFolder = "Sprites";
    private const string ScenesFolder = "Scenes";
    private const string PanelsFolder = "UIPanels";

    public static string ForScene(string sceneName) => ScenePrefix + sceneName;

    /// <summary>The group of each image address ("Sprites/x"), from the JSON files under <paramref name="root"/>.</summary>
    public static Dictionary<string, string> Assign(string root, IReadOnlyList<string> imageAddresses) => Assign(root, imageAddresses, out _);

    /// <summary>As <see cref="Assign(string, IReadOnlyList{string})"/>; <paramref name="namedBy"/> gets, for each scene group, the groups of the images its file names.</summary>
    public static Dictionary<string, string> Assign(string root, IReadOnlyList<string> imageAddresses, out Dictionary<string, HashSet<string>> namedBy)
    {
        // An address or a bare name in a file counts as a use of the image.
        var byName = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var address in imageAddresses)
        {
            Add(byName, address, address);
            var name = address.Length > SpritesFolder.Length + 1 ? address[(SpritesFolder.Length + 1)..] : address;
            Add(byName, name, address);
        }

        var screens = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var files = Directory.Exists(root) ? Directory.GetFiles(root, "*.json", SearchOption.AllDirectories) : [];
        Array.Sort(files, StringComparer.Ordinal);
        var literal = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            var screen = ScreenOf(relative);
            if (screen is null)
            {
                continue;
            }

            literal.Clear();
            StringLiterals(File.ReadAllText(file), literal);
            foreach (var text in literal)
            {
                if (byName.TryGetValue(text, out var addresses))
                {
                    foreach (var address in addresses)
                    {
                        if (!screens.TryGetValue(address, out var set))
                        {
                            screens[address] = set = new HashSet<string>(StringComparer.Ordinal);
                        }

                        set.Add(screen);
                    }
                }
            }
        }

        var groups = new Dictionary<string, string>(StringComparer.Ordinal);
        namedBy = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var address in imageAddresses)
        {
            var shownOn = screens.GetValueOrDefault(address);
            var group = groups[address] = GroupOf(shownOn);
            foreach (var screen in shownOn ?? [])
            {
                if (!namedBy.TryGetValue(screen, out var named))
                {
                    namedBy[screen] = named = new HashSet<string>(StringComparer.Ordinal);
                }

                named.Add(group);
            }
        }

        return groups;
    }

    private static string GroupOf(HashSet<string>? screens)
    {
        if (screens is null || screens.Count == 0 || screens.Contains(Interface))
        {
            return Interface;
        }

        if (screens.Contains(Items))
        {
            return Items;
        }

        if (screens.Count == 1)
        {
            foreach (var only in screens)
            {
                return only;
            }
        }

        return Shared;
    }

    // Scenes are screens of their own; panels show over any of them; everything else is an item.
    private static string? ScreenOf(string relative)
    {
        var slash = relative.IndexOf('/');
        if (slash < 0)
        {
            return null;
        }

        var folder = relative[..slash];
        if (folder == SpritesFolder || relative[0] == '.' || relative.Contains("/.", StringComparison.Ordinal))
        {
            return null;
        }

        if (folder == ScenesFolder)
        {
            return ForScene(Path.GetFileNameWithoutExtension(relative));
        }

        return folder == PanelsFolder ? Interface : Items;
    }

    private static void Add(Dictionary<string, List<string>> byName, string key, string address)
    {
        if (!byName.TryGetValue(key, out var list))
        {
            byName[key] = list = [];
        }

        if (!list.Contains(address))
        {
            list.Add(address);
        }
    }

    /// <summary>Every string of a JSON text, without unescaping (image names need none).</summary>
    internal static void StringLiterals(string json, HashSet<string> into)
    {
        var i = 0;
        while (i < json.Length)
        {
            var start = json.IndexOf('"', i);
            if (start < 0)
            {
                return;
            }

            var end = start + 1;
            while (end < json.Length && json[end] != '"')
            {
                end += json[end] == '\\' ? 2 : 1;
            }

            if (end >= json.Length)
            {
                return;
            }

            into.Add(json.Substring(start + 1, end - start - 1));
            i = end + 1;
        }
    }
}
