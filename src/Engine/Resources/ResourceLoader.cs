namespace Engine;

/// <summary>
/// Makes an asset from one file under the resource folder. <paramref name="fullPath"/> is the file on disk,
/// <paramref name="resourcePath"/> the path it was asked for ("Menus/Sprites/Panel", no extension), and
/// <paramref name="requested"/> the type the caller wants. Return null when this file can't give that type
/// (another loader or file is tried); throw or log only for a file that is broken.
/// </summary>
public delegate object? ResourceLoader(string fullPath, string resourcePath, Type requested);
