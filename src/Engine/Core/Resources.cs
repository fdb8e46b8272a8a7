/*
 * Gives game code static access to the current run's resource store; the store is looked up again
 * on each call, so no reference to an earlier run's store is kept here.
 */
namespace Blockwalk.Engine;

/// <summary>Shipped resources of the running game (see <see cref="ResourceStore"/>).</summary>
public static class Resources
{
    private static ResourceStore Store => GameRuntime.Current.Resources;

    public static string? LoadText(string path) => Store.LoadText(path);
    public static string? LoadText(string path, long maxBytes) => Store.LoadText(path, maxBytes);

    /// <inheritdoc cref="ResourceStore.ReadText"/>
    public static string? ReadText(string path, long maxBytes, out string? refusal, out string? file) =>
        Store.ReadText(path, maxBytes, out refusal, out file);
    /// <summary>
    /// Text and templates bypass the store's cache, and other types give null until a loader is
    /// registered for them.
    /// </summary>
    public static T? Load<T>(string path) where T : class => Store.Load<T>(path);
    public static T[] LoadAll<T>(string folder) where T : class => Store.LoadAll<T>(folder);
    public static void RegisterTemplate(string path, GameObject template) => Store.RegisterTemplate(path, template);
}
