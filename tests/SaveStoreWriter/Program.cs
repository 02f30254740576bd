using System.Globalization;
using FlipRider.Engine.Storage;

// hold DIR:        open the store, write "held-by-child" = 1, print "open", wait for stdin to close.
// burst DIR COUNT: open the store, then for each i write "k{i}" = i and "last" = "{i}", printing i after both.
// Prints "error <sentence>" and exits with 2 when the store cannot be opened.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: SaveStoreWriter hold DIR | burst DIR COUNT");
    return 64;
}

var opened = SaveStore.Open(args[1]);
if (opened.Store is null)
{
    Console.Out.WriteLine("error " + opened.Error);
    Console.Out.Flush();
    return 2;
}

using var store = opened.Store;
switch (args[0])
{
    case "hold":
        store.SetInt("held-by-child", 1);
        Console.Out.WriteLine("open");
        Console.Out.Flush();
        Console.In.ReadToEnd();
        return 0;

    case "burst":
        int count = int.Parse(args[2], CultureInfo.InvariantCulture);
        Console.Out.WriteLine("open");
        Console.Out.Flush();
        for (int i = 0; i < count; i++)
        {
            store.SetInt("k" + i.ToString(CultureInfo.InvariantCulture), i);
            store.SetString("last", i.ToString(CultureInfo.InvariantCulture));
            Console.Out.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }

        Console.Out.WriteLine("done");
        return 0;

    default:
        Console.Error.WriteLine("unknown mode " + args[0]);
        return 64;
}
