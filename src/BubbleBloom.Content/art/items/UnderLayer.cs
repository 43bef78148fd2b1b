namespace BubbleBloom.Content.Art.Items;

/// <summary>The plain white under-skirt she wears with a shirt until pants go on, drawn on the rig's canvas.</summary>
public static class UnderLayer
{
    public const string Key = "items/under_skirt";

    public const string Body = """
<g stroke="#CDBBD8" stroke-width="3" stroke-linejoin="round" stroke-linecap="round">
<path fill="#FFFFFF" d="M262,792 L378,792 C392,840 418,890 438,950 C446,968 430,980 412,978 C400,990 382,988 372,980 C360,992 340,992 330,982 C318,994 296,994 286,982 C274,992 254,990 246,978 C228,982 208,972 214,952 C232,890 250,840 262,792 Z"/>
<path fill="#F4EEF8" stroke="none" d="M378,792 C392,840 418,890 438,950 C446,968 430,980 412,978 C404,930 392,860 372,800 Z"/>
<path fill="none" stroke="#DCCDE6" stroke-width="2.5" d="M290,806 L270,966 M320,806 L318,976 M350,806 L368,970"/>
<path fill="#F3D9EA" d="M258,784 L382,784 L384,808 L256,808 Z"/>
</g>
""";
}
