namespace Vantrel.Engine.Storage;

/// <summary>
/// Keeps one earlier generation of a file that is started afresh or grows without end: the file becomes
/// <c>name.1</c>, replacing the one before. Only a regular file is moved; a link, a device or a folder in
/// its place is left alone for the caller's own opening to deal with.
/// </summary>
public static class PreviousFile
{
    public const string Suffix = ".1";

    /// <summary>Moves <paramref name="path"/> to <c>path.1</c>; false when there was nothing to move or it could not be moved.</summary>
    public static bool Keep(string path)
    {
        try
        {
            if (!RegularFile.IsRegular(path))
            {
                return false;
            }

            File.Move(path, path + Suffix, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
