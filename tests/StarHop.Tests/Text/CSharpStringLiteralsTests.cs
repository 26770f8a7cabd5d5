namespace StarHop.Tests.Text;

[Collection("CSharpStringLiteralsTests")]
public sealed class CSharpStringLiteralsTests
{
    [Theory]
    [InlineData("""var a = "金币\u002B\x31\U0001F600\t";""", "金币+1😀\t")]
    [InlineData("// \"注释\"\n/* \"块\" */ var b = \"确认\"; // \"尾\"", "确认")]
    [InlineData("""var c = '"'; var d = '\''; var e = "体力";""", "体力")]
    [InlineData("#region the player's stuff\nvar s = \"跳\";\n#endregion", "跳")]
    [InlineData(""""var p = @"C:\路径""引号""";"""", "C:\\路径\"引号\"")]
    [InlineData("""var q = $"金币+{(x ? "多" : "少")}{{}}";""", "多", "少", "金币+{}")]
    [InlineData("""var r = $@"{a}路{{" + @$"{b:F2}径";""", "路{", "径")]
    [InlineData("var t = \"\"\"\n  闯关\"成功\"\n  \"\"\";", "\n  闯关\"成功\"\n  ")]
    [InlineData(""""var u = $$"""{值}{{n}}"""; var v = "abc"u8;"""", "{值}", "abc")]
    [InlineData("var w = \"\"; var x = \"断\n", "", "断")]
    public void ExtractsTheTextOfEveryLiteral(string source, params string[] expected)
    {
        Assert.Equal(expected.Order(StringComparer.Ordinal), CSharpStringLiterals.Extract(source).Order(StringComparer.Ordinal));
    }
}
