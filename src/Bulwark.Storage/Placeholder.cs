/*
 * Names the store file inside this assembly; DataFolder.PrefsPath uses its own equal constant.
 */
namespace Bulwark.Storage;

internal static class StorageInfo
{
    internal const string FileName = "prefs.db";
}
