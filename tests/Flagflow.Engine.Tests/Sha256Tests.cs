using System.Text;
using Flagflow.Engine.Storage;

namespace Flagflow.Engine.Tests;

public class Sha256Tests
{
    [Fact]
    public void Matches_the_platform_digest_across_every_padding_case()
    {
        // Lengths around each block edge (55/56 bytes decide whether the length needs a block of its own).
        var rng = new Random(7);
        for (int n = 0; n <= 200; n++)
        {
            var data = new byte[n];
            rng.NextBytes(data);
            Assert.Equal(System.Security.Cryptography.SHA256.HashData(data), Sha256.HashData(data));
        }
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(Sha256.HashData(Encoding.ASCII.GetBytes("abc"))));
    }
}
