namespace Match3.Backend; internal static class BackendAssembly { }
