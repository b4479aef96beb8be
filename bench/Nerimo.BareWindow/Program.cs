// `nerimo-bare [--no-msaa]`
return Nerimo.BareWindow.BareWindow.Run(multisample: !args.Contains("--no-msaa"));
