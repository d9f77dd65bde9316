using System.Runtime.CompilerServices;

namespace Engine.Tests.Support;

static class ProcessSetUp
{
    // the C library set up as the game sets it up first thing, so native memory behaves here as there
    [ModuleInitializer]
    internal static void LikeTheGame() => Engine.Platform.NativeHeap.LimitArenas();
}
