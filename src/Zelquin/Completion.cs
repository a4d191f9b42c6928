namespace Zelquin;

/// <summary>
/// <c>zelquin completion SHELL</c>: the script that makes a shell complete zelquin's commands, options and their
/// values. Each script asks the game itself, with the command line library's suggest directive
/// (<c>zelquin "[suggest:POSITION]" "WORDS AFTER zelquin"</c>), so it never goes stale when an option is added.
/// </summary>
internal static class Completion
{
    public static string Script(string shell) => shell switch
    {
        "bash" => Bash,
        "zsh" => Zsh,
        "powershell" => PowerShell,
        _ => throw new UsageException($"completion wants {string.Join(", ", CommandLine.CompletionShells)}, not '{shell}'."),
    };

    // The words after the program's name, up to the cursor, and the cursor's place in them.
    private const string Bash = """
        # zelquin's completion for bash: add `source <(zelquin completion bash)` to ~/.bashrc.
        _zelquin_complete() {
          local line="${COMP_LINE:0:COMP_POINT}"
          local words="${line#"${COMP_WORDS[0]}"}"
          words="${words# }"
          local IFS=$'\n'
          COMPREPLY=($(compgen -W "$("${COMP_WORDS[0]}" "[suggest:${#words}]" "$words" 2>/dev/null)" -- "${COMP_WORDS[COMP_CWORD]}"))
        }
        complete -o default -F _zelquin_complete zelquin

        """;

    private const string Zsh = """
        # zelquin's completion for zsh: add `source <(zelquin completion zsh)` to ~/.zshrc (after compinit).
        _zelquin() {
          local words_before="${(j: :)words[2,CURRENT]}"
          local -a items
          items=(${(f)"$(${words[1]} "[suggest:${#words_before}]" "$words_before" 2>/dev/null)"})
          compadd -a items
        }
        compdef _zelquin zelquin

        """;

    private const string PowerShell = """
        # zelquin's completion for PowerShell: add `zelquin completion powershell | Out-String | Invoke-Expression`
        # to your profile ($PROFILE).
        Register-ArgumentCompleter -Native -CommandName zelquin, zelquin.exe -ScriptBlock {
            param($wordToComplete, $commandAst, $cursorPosition)
            $program = $commandAst.CommandElements[0].ToString()
            $line = $commandAst.ToString()
            $upTo = [Math]::Min([Math]::Max($cursorPosition - $commandAst.Extent.StartOffset, 0), $line.Length)
            $words = $line.Substring(0, $upTo).Substring([Math]::Min($program.Length, $upTo)).TrimStart()
            & $program "[suggest:$($words.Length)]" "$words" 2>$null | ForEach-Object {
                [System.Management.Automation.CompletionResult]::new($_, $_, 'ParameterValue', $_)
            }
        }

        """;
}
