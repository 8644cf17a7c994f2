# Shared by the bench scripts (sourced): the median of the numbers read one per word, "?" without any.
median() { tr ' ' '\n' | grep -E '^[0-9]+([.][0-9]+)?$' | sort -g | awk '{a[NR]=$1} END {if (NR == 0) print "?"; else if (NR % 2) print a[(NR+1)/2]; else print (a[NR/2]+a[NR/2+1])/2}'; }
