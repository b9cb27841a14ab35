using System.Runtime.CompilerServices;
using Roamtown.Game.Core;

namespace Roamtown.Game.Tests;

internal static class GameWords
{
    /// <summary>As the game does at start: its layers, tags and keys are known before any test runs.</summary>
    [ModuleInitializer]
    internal static void Register() => GameVocabulary.Register();
}
