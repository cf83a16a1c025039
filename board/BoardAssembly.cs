namespace Match3.Board; internal static class BoardAssembly { }
