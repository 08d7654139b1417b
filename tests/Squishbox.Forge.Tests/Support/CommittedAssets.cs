/*
 * Resolves paths below the repository's asset folder and turns the toy catalogue into theory rows,
 * one index per toy of the wanted type.
 */
using Squishbox.Engine.Assets;
using Squishbox.Forge.Toys;

namespace Squishbox.Forge.Tests.Support;

/// <summary>The toy assets as committed under <c>assets/</c>, and the toy lists the theories run over.</summary>
public static class CommittedAssets
{
    public static string Root => AssetLocator.RepoAssets();

    public static string PathOf(string relative) => Path.Combine(Root, relative);

    public static TheoryData<int> SquishyIndexes() => Indexes<SquishyToy>();

    public static TheoryData<int> PopItIndexes() => Indexes<PopItToy>();

    /// <summary>
    /// Rows carry Toy.Index, but this looks up by list position, so the two must agree.
    /// </summary>
    public static Toy Toy(int index) => ToyCatalog.All[index];

    private static TheoryData<int> Indexes<T>()
    {
        var data = new TheoryData<int>();
        foreach (Toy t in ToyCatalog.All.OfType<T>().Cast<Toy>())
        {
            data.Add(t.Index);
        }

        return data;
    }
}
