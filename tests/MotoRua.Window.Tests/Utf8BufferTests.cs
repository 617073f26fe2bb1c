/*
 * Encodes a run of texts through one reused Utf8Buffer and compares each result with .NET's own
 * UTF-8 bytes.
 */
using System.Text;
using MotoRua.Engine.Raylib;

namespace MotoRua.Window.Tests;

[Collection(AllocationCounting.Name)]
public class Utf8BufferTests
{
    [Fact]
    public void Each_text_comes_out_as_its_own_zero_terminated_utf8_whatever_came_before_and_without_allocating()
    {
        string[] texts =
        [
            new string('x', 300), "Câmera", "Configurações", "Ç", "ã", "", "Multa! Sinal vermelho", "12,3 s / 60,0 s", "“Léo” – 9 €", "0",
        ];
        var expected = texts.Select(Encoding.UTF8.GetBytes).ToArray();
        var right = new bool[texts.Length];
        var buffer = new Utf8Buffer();
        // An unmeasured pass first, so that growing the buffer and other first-use costs stay out
        // of the count.
        foreach (var t in texts) buffer.Encode(t);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Longest first, so a shorter text after it must not keep the longer one's tail.
        for (int i = 0; i < texts.Length; i++)
        {
            var bytes = buffer.Encode(texts[i]);
            // Results are only noted here, since asserting inside the loop could allocate and
            // spoil the measurement.
            right[i] = bytes.AsSpan(0, expected[i].Length).SequenceEqual(expected[i]) && bytes[expected[i].Length] == 0;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(right, Assert.True);
    }
}
