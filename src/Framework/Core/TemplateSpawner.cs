/*
 * Checks that a loaded asset is a template and instantiates it under the given parent, reporting a
 * wrong type or an exception through the error text.
 */
using System.Diagnostics.CodeAnalysis;
using KTGF.Engine;

namespace KTGF.Framework;

/// <summary>Makes a manager's object from a loaded template asset, turning every failure into a message.</summary>
internal static class TemplateSpawner
{
    public static bool TryInstantiate(World world, string assetName, object asset, Transform parent, [NotNullWhen(true)] out SceneObject? obj, [NotNullWhen(false)] out string? error)
    {
        obj = null;
        if (asset is not Template template)
        {
            error = $"Asset '{assetName}' is not a template.";
            return false;
        }
        try
        {
            obj = template.Instantiate(world, parent);
            error = null;
            return true;
        }
        catch (Exception e)
        {
            // Instantiate threw before its result was assigned, so obj is still null, as a false
            // result promises.
            error = e.Message;
            return false;
        }
    }
}
