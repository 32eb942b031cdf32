public static class BenchMain { public static int Main(string[] a) { return 0; } }
