/*
 * Runs the content formatter over one untidy document and compares the outcome with the exact
 * layout expected. The pair of constants holds the same data, comments and value spellings, so a
 * difference between them is a matter of layout only. Further checks cover a second pass, line
 * endings, line width and text that does not parse.
 */
using System.Linq;
using System.Text.Json;
using Kavsak.Engine.Content;

namespace Kavsak.Engine.Tests.Content
{
    public class ContentFormatterTests
    {
        private const string Messy = @"// A test scene
{""name"": ""T"", /* why it is */ ""objects"": [
  {""name"": ""A"", ""position"": [
     1, 2.50, -3], ""components"": [{""type"": ""X"", ""list"": [10,11,12,13,14,15,16,17,18,19,20,21,22,23,24,25,26,27,28,29,30,31,32,33,34,35,36,37,38,39,40,41,42,43,44,45]}]}, // trailing A
  // before B
  {""name"": ""B\u00e7"", ""tag"": ""Ç"", ""empty"": {}, ""none"": [],},
  {""name"": ""C"", ""components"": [{""type"": ""Text"", ""text"": ""a long text that goes on and on so that this object cannot stay on one line at all""}]}
  // closing
]}
// the end
";

        /// <summary>
        /// The number list shows how rows break. Its first row is 12 spaces, 27 two-digit numbers
        /// and their separators, 119 characters in all; adding " 37," would make it 123.
        /// </summary>
        private const string Tidy = @"// A test scene
{
  ""name"": ""T"", /* why it is */
  ""objects"": [
    {
      ""name"": ""A"",
      ""position"": [1, 2.50, -3],
      ""components"": [
        {
          ""type"": ""X"",
          ""list"": [
            10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36,
            37, 38, 39, 40, 41, 42, 43, 44, 45
          ]
        }
      ]
    }, // trailing A
    // before B
    { ""name"": ""B\u00e7"", ""tag"": ""Ç"", ""empty"": {}, ""none"": [] },
    {
      ""name"": ""C"",
      ""components"": [
        { ""type"": ""Text"", ""text"": ""a long text that goes on and on so that this object cannot stay on one line at all"" }
      ]
    }
    // closing
  ]
}
// the end
";

        [Fact]
        public void A_document_gets_the_layout_with_its_spelling_order_and_comments_kept_and_twice_is_once()
        {
            // Verbatim strings take the line endings of the source file, so both texts are brought
            // to plain newlines before they are compared.
            var formatted = ContentFormatter.Format(Messy.Replace("\r\n", "\n"));
            Assert.Equal(Tidy.Replace("\r\n", "\n"), formatted);
            Assert.Equal(formatted, ContentFormatter.Format(formatted));
            Assert.True(ContentFormatter.IsFormatted(formatted));
            // Only the line endings differ here, and that alone makes a text count as not
            // formatted.
            Assert.False(ContentFormatter.IsFormatted(formatted.Replace("\n", "\r\n")));
            Assert.True(formatted.Split('\n').All(l => l.Length <= ContentFormatter.Width));
        }

        /// <summary>
        /// The four cases are an array closed by the wrong bracket, an object left open, no
        /// content, and a second root value after the first.
        /// </summary>
        [Theory]
        [InlineData("{\"a\": [1, 2}")]
        [InlineData("{\"a\": 1")]
        [InlineData("")]
        [InlineData("{} {}")]
        public void Text_that_is_not_a_document_is_refused(string text)
        {
            // ThrowsAny also accepts a class derived from JsonException, which Assert.Throws would
            // reject.
            Assert.ThrowsAny<JsonException>(() => ContentFormatter.Format(text));
        }
    }
}
