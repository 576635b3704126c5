namespace Courtspin; internal static class GameAssembly { }
