namespace Match3.Autoplay;

public static class Program
{
    public static int Main(string[] args) => 0;
}
