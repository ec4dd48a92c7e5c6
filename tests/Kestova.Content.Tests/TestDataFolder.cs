using System.Runtime.CompilerServices;
using Kestova.Engine.Platform;

namespace Kestova.Content.Tests;

/// <summary>
/// These tests never touch the player's real data folder: from the moment the
/// test assembly loads, the data folder is a temporary one, and fixtures that
/// move it put it back here rather than to the default.
/// </summary>
internal static class TestDataFolder
{
    public static readonly string Path = Directory.CreateTempSubdirectory("kestova-content-tests-").FullName;

#pragma warning disable CA2255 // A test assembly sets its own surroundings up once.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Use() => DataFolder.Override(Path);
}
